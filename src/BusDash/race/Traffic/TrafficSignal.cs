using BusDash.Engine.Core;

namespace BusDash.Race.Traffic;

/// <summary>A traffic light: its object's tag says red or green to the traffic, its lamps show the same, and with a cycle it changes by itself.</summary>
public sealed class TrafficSignal : Component
{
    public const string RedTag = "Redsignal";
    public const string GreenTag = "Greensignal";

    /// <summary>Seconds each colour lasts; 0 keeps the colour.</summary>
    public float Cycle;

    public GameObject? RedLamp;
    public GameObject? GreenLamp;

    public bool IsRed => GameObject.Tag == RedTag;

    protected override void Start()
    {
        ShowLamps();
        if (Cycle > 0)
            InvokeRepeating(nameof(Switch), Cycle, Cycle);
    }

    public void Switch()
    {
        GameObject.Tag = IsRed ? GreenTag : RedTag;
        ShowLamps();
    }

    private void ShowLamps()
    {
        RedLamp?.SetActive(IsRed);
        GreenLamp?.SetActive(!IsRed);
    }
}
