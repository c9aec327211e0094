using Ardent.Lua;

namespace Ardent.Client;

// The client classes the scripts see, with the members and directions they are given. One line
// per class; adding a class is adding a line.
[LuaExpose(typeof(AssetDataPath), "GetInstance ChannelStatus ClientVersion ResVersion Flags HotFixPlayAndDown IsHotFix IsAssetBundle IsScriptBundle IsLog IsGM IsFps IsHotfixNow isUserAgreement SdkDir KeyMaJia LoadingPng HotFixLogoPng LoginLogoPng LoginBgPng LoginVideoMp4 AppConfigFile PersistentDataPath StreamingAssetsPath SandPath OS OxdVer")]
[LuaExpose(typeof(AssetsList), "Assets")]
[LuaExpose(typeof(OperatingSystem))]
[LuaExpose(typeof(ServerConfig), "ReadAppConfig ReadServerConfig ChangeServerInfo GetMD5HashFromString Ip Port PlatId DitchId FlagId DateTicks UpdateNotice ServerList Resource Client ClientVersion ResVersion ClientBiUrl ClientMsgUrl PostWebRequestURL Flags SmallGameToggle ServerConfigParams",
    ReadOnly = "SeverConfigUrl")]
[LuaExpose(typeof(ClientSocket), "GetInstance LogBytes LuaDispatchEvent ReconnectionReviseProto OnDestroy Connect Closed IsSuspendSend Send SendPriority ProtoCount ProtoClean ReconnectionRevise Run RecLocker SendLocker EventLocker")]
[LuaExpose(typeof(SDKManager), "GetInstance Listen PhotoUI AudioUI VideoUI JavaEvent SetPhoto SetAudio SetVideo GetPhonePath QsdkApi CallBack")]
[LuaExpose(typeof(SDKBase), "*")]
[LuaExpose(typeof(FPS), "Log AddContent IsScreenLog", ReadOnly = "Fps")]
[LuaExpose(typeof(GameUtils), "LoadABBytes UnLoadABBytes ReadAllBytesByBundle ABDecryption GetJson GetBase64_Byte GetBase64 GetStrX2 GetStrByte GetSHA256 GetHMACSHA256 AuthCode GetClipFloats GetClip GetWav GetClipByte GetFloatByByte IsNull OpenURL")]
[LuaExpose(typeof(ABDLManager), "GetInstance GetStringByMd5 DownLoader GetAsset GetAssetByName GetDownLoader IsHotFixFile OnSequenceHoxFixFile UnLoadAsset UnLoad UnLoadUnnecessary Dispose GetDependencies WriteDependencies")]
[LuaExpose(typeof(DownLoaderState))]
[LuaExpose(typeof(DownLoader), "AddSign Load UnLoad UnLoadUnnecessary Dispose ABDecryption AssetByName SequenceHoxFixFile",
    ReadOnly = "MainAsset Path State AssetBundle IsHotFixFile BundlePath", WriteOnly = "IsLoadAll")]
[LuaExpose(typeof(ABDownLoader), "AddSign Load UnLoad FpsNum", ReadOnly = "Progress State Sign")]
[LuaExpose(typeof(ABTemporary), "Temporary Destroy")]
[LuaExpose(typeof(PostWebRequest), "New OnDestroy OnPut OnGet OnAsyncGet OnPhotoInspect PostWebForStr PostWeb_ByteJson Get GetIn GetIn2 data error texture text Http")]
public static partial class ClientBinding { }
