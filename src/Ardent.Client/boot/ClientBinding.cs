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
[LuaExpose(typeof(GameUtils), "GetJson")]
[LuaExpose(typeof(HotFixManager), "GetInstance GetSizeString LuaPlayAndDownEvent StartPlayAndDown IsHotFixFile LoadHoxFixFile SequenceHoxFixFile IsHoxFixComplete GetHotFixPlayAndDowneSumCount GetHotFixPlayAndDownLeftCount HoxFixSize HoxFixTotalSize IsHoxFixPlayAndDown IsMaJia")]
[LuaExpose(typeof(HotFixWindow), "ShowLogo ShowTipsPermissionPanel ShowUserAgreementPanel ShowTipsOneKey ShowTipsTwoKey SetVersionValue OnDestroy OnCompleteLoading ShowDynamicPanel ShowBubbleTips SetSliderShow SetSliderValue OnResLoading")]
[LuaExpose(typeof(TarnButton), "OnPointerClick OnPointerDown OnPointerUp RemoveAllListeners OnClick OnDoubleClick OnDelay isActive")]
[LuaExpose(typeof(TarnwickTools), "AddChild Destroy")]
[LuaExpose(typeof(UIEventListener), "Get OnPointerClick OnPointerDown OnPointerEnter OnPointerExit OnPointerUp OnSelect OnUpdateSelected OnBeginDrag OnDeselect OnDrag OnEndDrag OnDrop OnScroll OnMove onClick onDoubleClick onDown onEnter onExit onUp onSelect onUpdateSelect onDeSelect onDrag onDragEnd onDrop onScroll onMove onDragStart IsPassEvent IsPassDragEvent")]
public static partial class ClientBinding { }
