/*
 * Builds and runs an overlay that shows the state of the three ad networks and lets their
 * simulated behaviour be changed during play. Build creates the labels and buttons once; Update
 * then handles the key and, while the panel is open, calls Refresh at intervals. Refresh takes its
 * text from AdDebugReport and cuts it into sections by their opening words, so the two classes
 * must agree on that wording. Button presses go to Change, which edits the live settings of a
 * network, or to AdController.
 */
using System.Globalization;
using System.Numerics;
using BusDash.Engine.Ads;
using BusDash.Engine.Core;
using BusDash.Engine.Input;
using BusDash.Engine.UI;
using BusDash.Kit.Ui;

namespace BusDash.Framework;

/// <summary>
/// The mediation debugger, over everything and toggled with F9: each network's state with buttons
/// that change its fill, latency and failures while the game runs, the rotations, the gap, the
/// pending video and the last ad events.
/// </summary>
public sealed class AdDebugPage : Component
{
    public const float RefreshSeconds = 0.25f;

    /// <summary>Open the debugger as the run starts (the --ad-debug option, in a window).</summary>
    [ThreadStatic]
    public static bool OpenAtStart;

    /// <summary>What each pair of buttons changes, and by how much a press.</summary>
    private static readonly (string Name, double Step, double Max)[] Knobs = [("fill", 0.1, 1), ("latency", 0.25, 600), ("fail load", 0.1, 1), ("fail show", 0.1, 1)];

    public GameObject? Panel;
    public Label?[] NetworkLines = [];
    public Label?[] SettingLines = [];
    public Label? State;
    public Label? EventLines;

    /// <summary>
    /// The RealTime value from which Update may refresh again; every Refresh moves it on by
    /// RefreshSeconds.
    /// </summary>
    private double nextRefresh;

    /// <summary>
    /// Read from the panel itself, so there is no separate flag to keep in step; a missing panel
    /// counts as closed.
    /// </summary>
    public bool IsOpen => Panel is { ActiveSelf: true };

    public static AdDebugPage Build(Transform canvas)
    {
        GameObject go = UiKit.Group(canvas, "AdDebugPage");
        AdDebugPage page = go.AddComponent<AdDebugPage>();
        // The panel is a child of the page's own object. Hiding it leaves the page component
        // active, so Update can still see the key that opens it again.
        GameObject panel = page.Panel = UiKit.Group(go.Transform, "AdDebugPanel");
        Transform t = panel.Transform;
        // The cover catches the pointer so that clicks do not reach what lies beneath the
        // debugger.
        UiKit.Box(t, "AdDebugCover", Vector2.Zero, UiKit.FullScreen, new Color(10, 12, 20, 240), catchesPointer: true);
        UiKit.Text(t, "AdDebugTitle", "MEDIATION DEBUGGER (F9)", new Vector2(-320, 335), new Vector2(620, 40), 26, Palette.Coin, TextAlign.Left);
        page.NetworkLines = new Label?[3];
        // One flat array holds the labels of all networks, indexed by network * Knobs.Length +
        // knob. With four knobs there are 12 entries, and network 2, knob 1 is entry 9.
        page.SettingLines = new Label?[3 * Knobs.Length];
        for (int n = 0; n < 3; n++)
        {
            // The three rows lie at y = 285, 160 and 35.
            float y = 285 - n * 125;
            page.NetworkLines[n] = UiKit.Text(t, "AdDebugNetwork" + n, "", new Vector2(-320, y), new Vector2(620, 56), 15, Color.White, TextAlign.Left);
            for (int k = 0; k < Knobs.Length; k++)
            {
                float x = -610 + k * 152;
                page.SettingLines[n * Knobs.Length + k] = UiKit.Text(t, $"AdDebugSetting{n}_{k}", "", new Vector2(x + 45, y - 50), new Vector2(90, 30), 13, Palette.Glass, TextAlign.Left);
                // The button callbacks need their own copies. A for loop has one variable for all
                // its passes, so callbacks capturing n and k would all see the final values 3 and
                // 4.
                int network = n, knob = k;
                UiKit.Button(t, $"AdDebugLess{n}_{k}", "-", new Vector2(x + 104, y - 50), new Vector2(26, 26), Palette.Danger, () => page.Change(network, knob, -1), 18);
                UiKit.Button(t, $"AdDebugMore{n}_{k}", "+", new Vector2(x + 132, y - 50), new Vector2(26, 26), Palette.Confirm, () => page.Change(network, knob, 1), 18);
            }
        }
        page.State = UiKit.Text(t, "AdDebugState", "", new Vector2(-320, -175), new Vector2(620, 170), 14, Color.White, TextAlign.Left);
        UiKit.Button(t, "AdDebugLoadBtn", "LOAD INTERSTITIALS", new Vector2(-480, -310), new Vector2(280, 50), Palette.Primary, page.LoadInterstitials, 20);
        UiKit.Button(t, "AdDebugShowBtn", "SHOW INTERSTITIAL", new Vector2(-170, -310), new Vector2(280, 50), Palette.Confirm, page.ShowInterstitial, 20);
        page.EventLines = UiKit.Text(t, "AdDebugEvents", "", new Vector2(320, -10), new Vector2(620, 680), 11, Palette.Glass, TextAlign.Left);
        return page;
    }

    protected override void Awake() => Panel?.SetActive(false);

    protected override void Start()
    {
        if (OpenAtStart)
            Toggle();
    }

    protected override void Update()
    {
        if (Engine.Input.WasKeyPressed(Key.F9))
            Toggle();
        // Opening with the key has already refreshed and moved nextRefresh on, so the text is not
        // built twice in that frame.
        if (IsOpen && Engine.Clock.RealTime >= nextRefresh)
            Refresh();
    }

    public void Toggle()
    {
        // IsOpen is read again after the switch, so the refresh runs on opening and not on
        // closing.
        Panel?.SetActive(!IsOpen);
        if (IsOpen)
            Refresh();
    }

    /// <summary>Has the first two networks load an interstitial each, whatever the rotation says.</summary>
    public void LoadInterstitials()
    {
        AdController.instance?.RequestAdmobInterstitial();
        AdController.instance?.LoadIronSourceInterstitial();
    }

    /// <summary>Closes the debugger and shows an interstitial by the second network's chain (its fallbacks included).</summary>
    public void ShowInterstitial()
    {
        // Toggle closes the panel here because the button that calls this sits on the open panel;
        // called while closed, it would open it.
        Toggle();
        AdController.instance?.ShowIronSourceInterstitial();
    }

    /// <summary>Moves one of a network's settings a step up or down, within its range.</summary>
    public void Change(int network, int knob, int direction)
    {
        if (Network(network) is not SandboxNetwork n)
            return;
        (_, double step, double max) = Knobs[knob];
        AdNetworkSettings s = n.Settings;
        // Rounding to hundredths keeps repeated steps of 0.1 from gathering floating-point error,
        // and the clamp then holds the range. A fill of 0.95 raised by 0.1 gives 1.05 and is
        // stored as 1; a latency of 0 lowered by 0.25 stays 0.
        double value = Math.Clamp(Math.Round((Value(s, knob) + direction * step) * 100) / 100, 0, max);
        // The case numbers follow the order of Knobs and must match Value; a reordered or added
        // knob needs all three changed together.
        switch (knob)
        {
            case 0:
                s.FillRate = value;
                break;
            case 1:
                s.LoadSeconds = value;
                break;
            case 2:
                s.LoadFailureRate = value;
                break;
            default:
                s.ShowFailureRate = value;
                break;
        }
        Engine.Log.Info($"------- ad debugger: {n.Name} {Knobs[knob].Name} = {value.ToString(CultureInfo.InvariantCulture)}");
        Refresh();
    }

    private void Refresh()
    {
        nextRefresh = Engine.Clock.RealTime + RefreshSeconds;
        // AppendLine ends lines with Environment.NewLine, so splitting on the same string gives
        // back whole lines on any platform.
        string[] report = AdDebugReport.Describe(Engine).Split(Environment.NewLine);
        for (int n = 0; n < NetworkLines.Length; n++)
        {
            if (Network(n) is not SandboxNetwork network)
                continue;
            // The report puts "; " between a network's state and its settings, which becomes a
            // line break in the label.
            if (NetworkLines[n] is Label line)
                line.Text = AdDebugReport.Network(network).Replace("; ", "\n", StringComparison.Ordinal);
            for (int k = 0; k < Knobs.Length; k++)
            {
                if (SettingLines[n * Knobs.Length + k] is Label setting)
                    setting.Text = Knobs[k].Name + " " + Value(network.Settings, k).ToString("0.00", CultureInfo.InvariantCulture);
            }
        }
        // Both searches depend on the exact wording in AdDebugReport. Without networks there is no
        // identifiers line, so the state label is emptied while the events are still shown.
        int events = Array.IndexOf(report, "last ad events:");
        int stateFrom = Array.FindIndex(report, l => l.StartsWith("identifiers", StringComparison.Ordinal));
        if (State is not null)
            State.Text = stateFrom < 0 || events < 0 ? "" : string.Join("\n", report[stateFrom..events]);
        // Empty entries are dropped, such as the one that the split leaves after the report's
        // final line break.
        if (EventLines is not null && events >= 0)
            EventLines.Text = string.Join("\n", report[events..].Where(l => l.Length > 0));
    }

    /// <summary>
    /// Null until AdController has made its networks, in which case callers skip their work. The
    /// order matches the rows built above.
    /// </summary>
    private static SandboxNetwork? Network(int index) => AdController.instance?.Networks is SandboxAds ads
        ? index switch { 0 => ads.Admob, 1 => ads.IronSource, _ => ads.Vendor }
        : null;

    private static double Value(AdNetworkSettings s, int knob) => knob switch
    {
        0 => s.FillRate,
        1 => s.LoadSeconds,
        2 => s.LoadFailureRate,
        _ => s.ShowFailureRate,
    };
}
