using System.Numerics;
using BusDash.Engine.Core;
using BusDash.Engine.UI;
using BusDash.Kit.Ui;

namespace BusDash.Framework;

/// <summary>A short message line at the bottom of the window; messages queue and show one after another.</summary>
public sealed class Toast : Component
{
    public const float ShowSeconds = 2f;

    /// <summary>A strip along the bottom edge, below the lowest button of every page (the bottom rows end 38 reference pixels above the edge).</summary>
    public const float PillY = -340, PillHeight = 32;

    [ThreadStatic]
    public static Toast? instance;

    private readonly Queue<string> waiting = new();
    private double hideAt;

    public GameObject? Pill;
    public Label? Message;

    /// <summary>The message shown now, or null.</summary>
    public string? Current => Pill is { ActiveSelf: true } && Message is not null ? Message.Text : null;

    public static Toast Build(Transform canvas)
    {
        GameObject holder = UiKit.Group(canvas, "Toast");
        Toast toast = holder.AddComponent<Toast>();
        Image pill = UiKit.Box(holder.Transform, "ToastPill", new Vector2(0, PillY), new Vector2(640, PillHeight), new Color(20, 22, 34, 225), PillHeight / 2);
        toast.Pill = pill.GameObject;
        toast.Message = UiKit.Text(pill.Transform, "ToastText", "", new Vector2(0, 1), new Vector2(620, PillHeight), 22, Color.White);
        return toast;
    }

    protected override void Awake()
    {
        instance = this;
        Pill?.SetActive(false);
    }

    public void Show(string msg)
    {
        Engine.Log.Info("Toast: " + msg);
        waiting.Enqueue(msg);
    }

    protected override void Update()
    {
        double now = Engine.Clock.RealTime;
        if (Current is not null && now + 1e-6 < hideAt)
            return;
        bool next = waiting.TryDequeue(out string? msg);
        if (next && Message is not null)
        {
            Message.Text = msg!;
            hideAt = now + ShowSeconds;
        }
        Pill?.SetActive(next);
    }
}
