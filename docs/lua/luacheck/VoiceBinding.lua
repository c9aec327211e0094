return {
  DownSoundVO = { fields = { GetVO = {}, } },
  RealTimeBase = { fields = { } },
  SkeinVoiceManager = { fields = { GetInstance = {}, } },
  SoundRecordMgr = { fields = { Instance = { other_fields = true, }, IsSamePanNam = {}, } },
  SoundRecordVO = { fields = { GetVO = {}, } },
}
