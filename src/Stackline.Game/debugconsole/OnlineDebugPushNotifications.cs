/*
 * Asks the online service for the user's external id and writes it to the page's one label. Build
 * adds the SDK component, copies the push settings and wires the buttons; Start then applies the
 * toggle's mode, so it needs Build to have finished. A later change of the toggle sets the mode
 * again and replaces the label's text with the path.
 */
using Stackline.Engine;
using OnlineSDK;
using Stackline.Game.App;

namespace Stackline.Game.DebugConsole;

/// <summary>Push notifications by hand: reads the user's external id, under which a push service would know this device.</summary>
public sealed class OnlineDebugPushNotifications : ConsoleScreen
{
    public VestraOnlineSDK vestra = null!;
    public Text lblStatus = null!;
    public Toggle tglProductionMode = null!;

    /// <summary>The push service's settings; kept for that service, no handler here reads them.</summary>
    public bool requiresUserPrivacyConsent;
    /// <summary>
    /// Empty until Build copies it from the settings.
    /// </summary>
    public string appId = string.Empty;

    public static OnlineDebugPushNotifications Build(Scene scene, GameContext context)
    {
        var page = ConsolePage.Create(scene, "Push notifications");
        var s = page.Canvas.AddComponent<OnlineDebugPushNotifications>();
        s.vestra = page.Canvas.CreateChild("VestraOnlineSDK").AddComponent<VestraOnlineSDK>();
        // Default settings stand in when none are registered, so the two copies below need no null
        // check.
        var settings = context.Engine.Services.Find<ConsoleSettings>() ?? new ConsoleSettings();
        s.appId = settings.PushAppId;
        s.requiresUserPrivacyConsent = settings.RequiresUserPrivacyConsent;
        page.Nav("btnBackOnClick", "< Console", s.btnBackOnClick);
        page.Nav("GoToGameMenu", "Game menu", s.GoToGameMenu);
        page.Action("SetExternalID", "External id", s.SetExternalID);
        s.tglProductionMode = page.Toggle("tglProductionMode", "Production");
        s.tglProductionMode.OnValueChanged.AddListener(_ => s.OnTglModeValueChanged());
        s.lblStatus = page.Label("lblStatus");
        return s;
    }

    protected override void Start() => vestra.SetMode(tglProductionMode.IsOn);

    public void btnBackOnClick() => Open(ConsoleScenes.Main);

    public void OnTglModeValueChanged()
    {
        // Set first, so the path read next belongs to the chosen mode.
        vestra.SetMode(tglProductionMode.IsOn);
        lblStatus.Value = "URL: " + vestra.httpBasePath;
    }

    /// <summary>
    /// A null answer is shown as no id found.
    /// </summary>
    public void SetExternalID() => vestra.GetExternalID().Then(answer =>
        lblStatus.Value = answer == null ? "No external ID found" : "Registered this device with the External User ID " + answer.external_user_id);
}
