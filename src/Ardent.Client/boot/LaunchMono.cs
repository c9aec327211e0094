using System.Collections;
using Ardent.Engine;
using Ardent.Client.Common;
using Ardent.Client.HotUpdate;
using Ardent.Client.Sdk;
using Ardent.Client.Web;
using OperatingSystem = Ardent.Client.Common.OperatingSystem;

namespace Ardent.Client.Boot;

/// <summary>
/// The launch sequence on the launcher object of the first scene: background and logos, the user
/// agreement, the SDK's start, the application and server configuration, then the update controller.
/// </summary>
public sealed class LaunchMono : Behaviour
{
    /// <summary>Seconds each logo stays, in real time, unless a development start set <see cref="LogoSeconds"/>.</summary>
    public const float DefaultLogoSeconds = 3f;

    // Per runtime: the switches below.
    internal sealed class State
    {
        public bool LaunchGame = true;
        public float LogoSeconds = DefaultLogoSeconds;
    }

    /// <summary>Seconds each logo stays in this runtime (0: the logos are skipped).</summary>
    public static float LogoSeconds { get => ClientServices.Get<State>().LogoSeconds; set => ClientServices.Get<State>().LogoSeconds = Math.Max(0, value); }

    /// <summary>Cleared by the first run; the sequence runs once per runtime (once per process in the app).</summary>
    public static bool LaunchGame { get => ClientServices.Get<State>().LaunchGame; set => ClientServices.Get<State>().LaunchGame = value; }

    /// <summary>The launcher background; the launcher window owns it once shown.</summary>
    public static TextureAsset? DynamicTexture
    {
        get => HotFixWindow.DynamicTexture;
        set => HotFixWindow.DynamicTexture = value;
    }

    /// <summary>The logo the launcher window shows; the window destroys it when it closes.</summary>
    public static TextureAsset? DynamicLogo
    {
        get => HotFixWindow.DynamicLogo;
        set => HotFixWindow.DynamicLogo = value;
    }

    /// <summary>Kept by the launcher window while the scripts report resource loading.</summary>
    public static bool IsResLoading
    {
        get => HotFixWindow.IsResLoading;
        set => HotFixWindow.IsResLoading = value;
    }

    private PostWebRequest? _webRequest;
    private bool _protocolAccepted;

    protected override void OnStart()
    {
        if (!LaunchGame)
            return;
        LaunchGame = false;
        AssetDataPath.GetInstance();
        _webRequest = new PostWebRequest();
        StartOperation(Launch());
    }

    private IEnumerator Launch()
    {
        var web = _webRequest!;
        yield return web.Get(AssetDataPath.StreamingAssetsPath + AssetDataPath.LoadingPng, 2);
        DynamicTexture = ToTexture(web, "Loading");

        yield return web.Get(AssetDataPath.StreamingAssetsPath + AssetDataPath.HotFixLogoPng, 2);
        var logo = LogoSeconds > 0 ? ToTexture(web, "HotFixLogo") : null;
        if (logo is not null)
        {
            DynamicLogo = logo;
            HotFixWindow.ShowLogo("Logo");
            yield return new WaitRealSeconds(LogoSeconds);

            yield return web.Get(AssetDataPath.StreamingAssetsPath + "HotFixChannelLogo.png", 2);
            var channel = ToTexture(web, "HotFixChannelLogo");
            if (channel is not null)
            {
                if (DynamicLogo is { IsDestroyed: false } previous)
                    EngineObject.DestroyImmediate(previous);
                DynamicLogo = channel;
                HotFixWindow.ShowLogo("Logo");
                yield return new WaitRealSeconds(LogoSeconds);
            }
        }

        if (AssetDataPath.isUserAgreement && Preferences.GetInt("UserAgreement") == 0)
        {
            bool answered = false;
            HotFixWindow.ShowUserAgreementPanel(_ => answered = true);
            yield return new WaitUntil(() => answered);
        }

        var sdk = SDKManager.GetInstance();
        var api = sdk.QsdkApi;
        api.AfSdk_Event("SdkRightData");
        api.AfSdk_Event("Init");
        if (AssetDataPath.SdkDir == "VetchSdk" && AssetDataPath.OS == OperatingSystem.ANDROID)
        {
            _protocolAccepted = false;
            sdk.CallBack = OnProtocolAnswer;
            api.AfSdk_Event("showProtocol");
            yield return new WaitUntil(() => _protocolAccepted);
        }

        L.Log("Reading ServerConfig!");
        api.AfSdk_Event("logStartGetServerConfig");
        yield return ReadConfiguration();
    }

    // The application configuration from the data folder, then the server configuration. A data folder
    // without a readable configuration cannot start: the failure screen says so and offers a retry.
    private IEnumerator ReadConfiguration()
    {
        var web = _webRequest!;
        HotFixWindow.ShowBubbleTips(L.Language(1), false);
        yield return web.Get(AssetDataPath.StreamingAssetsPath + AssetDataPath.AppConfigFile, 0);
        string? problem = null;
        if (!string.IsNullOrEmpty(web.error))
            problem = web.error;
        else
        {
            try
            {
                ServerConfig.ReadAppConfig(web.text ?? "");
            }
            catch (Exception ex) when (ex is System.Xml.XmlException or FormatException or OverflowException)
            {
                problem = ex.Message;
            }
        }
        if (problem is not null)
        {
            Boot.LaunchFailure.Report(Boot.LaunchFailureKind.Data,
                $"{AssetDataPath.SandPath}/{AssetDataPath.AppConfigFile}: {problem}", () => StartOperation(ReadConfiguration()));
            yield break;
        }

        yield return ConnectServerConfig();
    }

    private void OnProtocolAnswer(string text)
    {
        if (text != "ProtocolSuccess")
            return;
        _protocolAccepted = true;
        SDKManager.GetInstance().CallBack = null;
    }

    // One attempt; the failure tip's button starts the next.
    private IEnumerator ConnectServerConfig()
    {
        var web = _webRequest!;
        yield return web.Get(ServerConfig.SeverConfigUrl, 0);
        if (string.IsNullOrEmpty(web.error))
        {
            try
            {
                ServerConfig.ReadServerConfig(web.text ?? "");
            }
            catch (Exception ex)
            {
                web.error = web.text + "\n" + ex.Message;
            }
        }
        var api = SDKManager.GetInstance().QsdkApi;
        if (string.IsNullOrEmpty(web.error))
        {
            api.AfSdk_Event("logGetServerConfigSuccess");
            api.AfSdk_Event("checkGameUpdateLog");
            HotFixManager.GetInstance();
            yield break;
        }
        L.LogError("OnConnectSeverConfig:" + ServerConfig.SeverConfigUrl + "\n>" + web.error);
        api.AfSdk_Event("logGetServerConfigFail");
        HotFixWindow.ShowTipsOneKey(L.Language(2), _ => StartOperation(ConnectServerConfig()), false);
        // Nobody answers the tip in an unattended run: it retries by itself a few times, then ends
        // in the failure screen (and a non-zero exit) instead of waiting for good.
        if (!HotUpdateSettings.Current.Unattended)
            yield break;
        if (++_unattendedConfigFailures > HotUpdateSettings.Current.UnattendedRetries)
        {
            var detail = ServerConfig.SeverConfigUrl + ": " + web.error + $" ({_unattendedConfigFailures} attempts)";
            Boot.LaunchFailure.Report(Boot.LaunchFailureKind.Network, detail, () =>
            {
                _unattendedConfigFailures = 0;
                StartOperation(ConnectServerConfig());
            });
            yield break;
        }
        yield return new WaitRealSeconds(UnattendedRetrySeconds);
        if (HotFixWindow.CurrentPanel == "OneKeyPanel")
            yield return ConnectServerConfig();
    }

    /// <summary>Seconds between the attempts of an unattended run.</summary>
    public const float UnattendedRetrySeconds = 1f;

    private int _unattendedConfigFailures;

    private static TextureAsset? ToTexture(PostWebRequest web, string name) =>
        string.IsNullOrEmpty(web.error) && web.texture is { } image
            ? new TextureAsset(name, image.Width, image.Height, image.Rgba)
            : null;

    protected override void OnApplicationPause(bool paused)
    {
        if (SDKManager.GetInstance().CallBack is { } callBack)
            callBack("OnApplicationPause," + (paused ? "1" : "0"));
    }
}
