using Ardent.Client.Render.Quality;
using Ardent.Lua;
using Ardent.Client.Bundles;
using Ardent.Client.Common;
using Ardent.Client.HotUpdate;
using Ardent.Client.Net;
using Ardent.Client.Sdk;
using Ardent.Client.UI;
using Ardent.Client.Web;
using OperatingSystem = Ardent.Client.Common.OperatingSystem;

namespace Ardent.Client.Boot;

// The client classes the scripts see, with the members and directions they are given. One line
// per class; adding a class is adding a line.
[LuaExpose(typeof(AssetDataPath), "GetInstance ChannelStatus ClientVersion ResVersion Flags HotFixPlayAndDown IsHotFix IsAssetBundle IsScriptBundle IsLog IsGM IsFps IsHotfixNow isUserAgreement SdkDir KeyMaJia LoadingPng HotFixLogoPng LoginLogoPng LoginBgPng LoginVideoMp4 AppConfigFile PersistentDataPath StreamingAssetsPath SandPath OS OxdVer")]
[LuaExpose(typeof(AssetsList), "Assets")]
[LuaExpose(typeof(OperatingSystem))]
[LuaExpose(typeof(ServerConfig), "ReadAppConfig ReadServerConfig ChangeServerInfo GetMD5HashFromString Ip Port PlatId DitchId FlagId DateTicks UpdateNotice ServerList Resource Client ClientVersion ResVersion ClientBiUrl ClientMsgUrl PostWebRequestURL Flags SmallGameToggle ServerConfigParams",
    ReadOnly = "SeverConfigUrl")]
[LuaExpose(typeof(ClientSocket), "GetInstance LogBytes LuaDispatchEvent ReconnectionReviseProto OnDestroy Connect Closed IsSuspendSend Send SendPriority ProtoCount ProtoClean ReconnectionRevise Run", ReadOnly = "RecLocker SendLocker EventLocker")]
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
[LuaExpose(typeof(Ardent.Engine.UI.MeshBuilder), "*")]
[LuaExpose(typeof(PostWebRequest), "New OnDestroy OnPut OnGet OnAsyncGet OnPhotoInspect PostWebForStr PostWeb_ByteJson Get GetIn GetIn2 data error texture text Http")]
[LuaExpose(typeof(SceneBehaviour))]
[LuaExpose(typeof(TotalManager), "GetInstance OnLuaInitialization AddNotificationMessage", ReadOnly = "ScriptEnv LuaCommand Initialization")]
[LuaExpose(typeof(Coroutine_Runner), "YieldAndCallback")]
[LuaExpose(typeof(FrameTick), "New")]
[LuaExpose(typeof(RunOutcome), "ReachPlay", ReadOnly = "PlayReached")]
[LuaExpose(typeof(LuaUIUtils), "DoMove DoMove2 DoMoveX DoMoveY DoMoveZ DoLocalMove DoLocalMoveX DoLocalMoveY DoLocalMoveZ DoScale DoScaleX DoScaleY DoScaleZ DoRotate DoLocalRotate DoFloat SetEase SetDelay SetRelative OnStart OnUpdate OnComplete Kill")]
[LuaExpose(typeof(LuaUtils), "GetAnimatorState ClickButton NavMeshSamplePosition NavMeshSampleLongPosition NavMeshRaycast RaycastHitRay LeftOperation AddNotificationMessage LoadWWWImage LoadImage GetPngByte")]
[LuaExpose(typeof(SpinWithMouse), "SetTarget OnDrag Speed Active CallBack")]
[LuaExtensions(typeof(ArdentEngineObjectExtention))]
[LuaExpose(typeof(ArdentEngineObjectExtention), "IsNull")]
[LuaExpose(typeof(HotFixWindow), "ShowLogo ShowTipsPermissionPanel ShowUserAgreementPanel ShowTipsOneKey ShowTipsTwoKey SetVersionValue OnDestroy OnCompleteLoading ShowDynamicPanel ShowBubbleTips SetSliderShow SetSliderValue OnResLoading")]
[LuaExpose(typeof(HotFixEvent))]
[LuaExpose(typeof(HotFixManager), "GetInstance GetSizeString LuaPlayAndDownEvent StartPlayAndDown IsHotFixFile LoadHoxFixFile SequenceHoxFixFile IsHoxFixComplete GetHotFixPlayAndDowneSumCount GetHotFixPlayAndDownLeftCount HoxFixSize HoxFixTotalSize IsHoxFixPlayAndDown IsMaJia")]
[LuaExpose(typeof(Ardent.Engine.UI.UIEvent<TarnButton>), "*", Name = "UIEvent_TarnButton")]
[LuaExpose(typeof(TarnButton), "OnPointerClick OnPointerDown OnPointerUp RemoveAllListeners OnClick OnDoubleClick OnDelay isActive")]
[LuaExpose(typeof(TarnwickTools), "AddChild Destroy")]
[LuaExpose(typeof(Ardent.Client.SceneHelpers.Breakables), "Split")]
[LuaExpose(typeof(Ardent.Client.SceneHelpers.Destructable), "ApplyDamage", ReadOnly = "Pieces")]
[LuaExpose(typeof(Ardent.Client.SceneHelpers.Ragdoll), "ApplyForce Stop EnablePhysics force up", ReadOnly = "IsPhysical")]
[LuaExpose(typeof(Ardent.Client.SceneHelpers.SmoothYMove), "Curve ScaleTime")]
[LuaExpose(typeof(Ardent.Client.SceneHelpers.SmoothYRotate), "Curve ScaleTime")]
[LuaExpose(typeof(Ardent.Client.SceneHelpers.TextureSheetAnimation), "tileX tileY framesPerSecond")]
[LuaExpose(typeof(Ardent.Client.Render.Character.WeaponTrailRig), "Attach")]
[LuaExpose(typeof(Ardent.Client.Render.Character.ProceduralSimpleNew), "", ReadOnly = "IsFading")]
[LuaExpose(typeof(Ardent.Client.SceneHelpers.TableDestruction), "Radius Rect Sector Destroy")]
[LuaExpose(typeof(Ardent.Client.SceneHelpers.TablePhysical), "Tag Table")]
[LuaExpose(typeof(Ardent.Client.SceneHelpers.TableTrigger), "Rect Destroy EnterEvent ExitEvent", WriteOnly = "Radius")]
[LuaExpose(typeof(Ardent.Client.SceneHelpers.EffectDelay), "GameObjects DelayTime")]
[LuaExpose(typeof(Ardent.Client.Render.Character.RoleVision), "IsRoleMaterial DisableAllEffects SetTransparentColor SetTransparentAlpha StartTransparentFade OnUpdateMeshParts SetMaterial RevertMaterial SetTintColor ApplyHighLight")]
[LuaExpose(typeof(Ardent.Client.Render.Character.WeaponTrailBase), "SetHostInfo StartTrail EndTrail _time", ReadOnly = "IsUpdating")]
[LuaExpose(typeof(UIEventListener), "Get OnPointerClick OnPointerDown OnPointerEnter OnPointerExit OnPointerUp OnSelect OnUpdateSelected OnBeginDrag OnDeselect OnDrag OnEndDrag OnDrop OnScroll OnMove onClick onDoubleClick onDown onEnter onExit onUp onSelect onUpdateSelect onDeSelect onDrag onDragEnd onDrop onScroll onMove onDragStart IsPassEvent IsPassDragEvent")]
[LuaExpose(typeof(ShaderCache), "Add Find Clear")]
[LuaExpose(typeof(GraphicsManager), "Init RolePosition IsSwimming")]
[LuaExpose(typeof(Ardent.Client.Render.Environment.PJShadow), "setShadowSize OnUpdate SetScissorRect shadowCol android_mat render_shader")]
[LuaExpose(typeof(Ardent.Client.Render.Environment.SceneBlockTransparent), "fadeTime targetAlpha", WriteOnly = "Origin")]
[LuaExpose(typeof(Ardent.Client.Render.Environment.EnvironmentScene), "CastShadow")]
[LuaExpose(typeof(GraphicsSetup), "QualityLevel View3D")]
[LuaExpose(typeof(GraphicsOptimizer), "StaticBatchingCombine AddLODs PreloadAllShaders OptimizeGrass")]
[LuaExpose(typeof(Benchmark), "Percent OnEndTest")]
[LuaExpose(typeof(Ardent.Client.UI.LinkImageText), "OnPointerClick RemoveListener onHrefClick text LinkTexthEvent ImageTexthEvent funLoadSprite")]
[LuaExpose(typeof(Ardent.Client.UI.EmptyWallMono), "NavMeshRaycast NavMeshEffect")]
[LuaExpose(typeof(Ardent.Client.UI.UIFlippable), "ModifyMesh horizontal vertical")]
[LuaExpose(typeof(Ardent.Client.UI.ChatPictures), "Get SetSprite Install")]
[LuaExpose(typeof(Ardent.Client.UI.UIComponents), "GetLinkImageText GetUIFlippable GetEmptyWallMono PreferredHeight PreferredWidth")]
[LuaExpose(typeof(Ardent.Engine.UI.UIEvent<Ardent.Engine.SceneObject>), "*", Name = "UIEvent_SceneObject")]
[LuaExpose(typeof(Ardent.Client.UI.TextWave), "Attach Height Period Lag")]
[LuaExpose(typeof(Ardent.Client.UI.VirtualList), "Attach Add AddTinted ScrollToEnd Clear Refresh TextOf Count ContentHeight Shown onHrefClick onCreate")]
[LuaExpose(typeof(Ardent.Client.SceneHelpers.SceneLoader), "Load IsLoading Template")]
[LuaExpose(typeof(Ardent.Client.SceneHelpers.SceneComponents), "AddFollowCamera AddClickToMove AddMeshColliders AddDistanceLods FindCamera")]
[LuaExpose(typeof(Ardent.Client.Crowd.RemoteCrowd), "Create Add Remove Clear Contains ApplyTick AnimationOf PlaceOf TickMilliseconds FullDetailDistance DrawDistance", ReadOnly = "Count")]
[LuaExpose(typeof(Ardent.Client.SceneHelpers.FollowCamera), "Target Yaw Pitch Distance MinDistance MaxDistance Height OrbitSpeed Snap", ReadOnly = "IsOrbiting")]
[LuaExpose(typeof(Ardent.Client.SceneHelpers.ClickToMove), "Speed MoveTo Act IdleState RunState ActionState ActionKey", ReadOnly = "IsMoving IsActing")]
[LuaExpose(typeof(Ardent.Client.Render.PostFx.ScreenBlendMode))]
[LuaExpose(typeof(Ardent.Client.Render.PostFx.ZrPostEffect), "Exp2 Init EnableShaderKeywords SunShaftsEnabled BloomEnabled RadialBlurEnabled LutEnabled VignettingEnabled SaturationEnable _sunShaftsScreenBlendMode _sunTransform _sunColor _sunShaftsBlurRadius _sunShaftsIntensity _sunShaftsMaxRadius _bloomIntensity _bloomThreshhold _bloomSoftKnee _bloomDiffusion _radialBlurWidth _radialBlurRange _vignettingIntensity _saturation")]
[LuaExpose(typeof(Ardent.Client.Render.PostFx.PostEffectsManager), "CreatePostEffectProxy GetPostEffectProxy StartRadialBlur EndRadialBlur SetDOFEnabled SetVignettingEnabled DisableAllPostEffects RevertAllPostEffects Update", ReadOnly = "Instance")]
[LuaExpose(typeof(Ardent.Client.Render.PostFx.UIPostProcess), "Exp2 UpdateKeywords BloomEnabled ToneEnabled GrayEnabled intensity threshhold softKnee diffusion cutoff blendFactor bloomEnabled tonemapEnabled")]
[LuaExpose(typeof(Ardent.Client.Render.PostFx.SceneDistort), "FadeIn FadeOut FadeInInternal FadeOutInternal fadeInTime fadeOutTime distortStrength distortRadius width")]
[LuaExpose(typeof(Ardent.Client.Render.PostFx.HeatDistortion), "IsUsing")]
[LuaExpose(typeof(Ardent.Client.Render.PostFx.LutStrip), "Warm Identity Apply")]
public static partial class ClientBinding { }
