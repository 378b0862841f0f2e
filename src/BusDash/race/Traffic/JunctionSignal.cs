using System.Numerics;
using BusDash.Engine.Core;

namespace BusDash.Race.Traffic;

/// <summary>
/// A junction's other stop lines: the oncoming lane's shows the route's signal, the cross street's show
/// the opposite. A cross street's signal also holds its traffic while a bus is about to cross or is
/// crossing (the cars give way to it), though its lamps keep showing the phase.
/// </summary>
public sealed class JunctionSignal : Component
{
    /// <summary>A bus this near the junction's centre holds the cross street's traffic, metres.</summary>
    public const float GiveWayDistance = 45f;

    public TrafficSignal? Leader;

    /// <summary>Shows red while the leader shows green, and the other way round.</summary>
    public bool Opposite;

    public bool GivesWay;

    public Vector3 Junction;

    public GameObject? RedLamp;
    public GameObject? GreenLamp;

    public bool IsRed => GameObject.Tag == TrafficSignal.RedTag;

    /// <summary>The colour its lamps show: its phase, whoever it is giving way to.</summary>
    public bool ShowsRed => Leader is not null && Leader.IsRed != Opposite;

    protected override void Start() => Follow();

    protected override void Update() => Follow();

    private void Follow()
    {
        bool phase = ShowsRed;
        bool red = phase || GivesWay && BusNear();
        string tag = red ? TrafficSignal.RedTag : TrafficSignal.GreenTag;
        if (GameObject.Tag != tag)
            GameObject.Tag = tag;
        if (RedLamp is not null && RedLamp.ActiveSelf != phase)
            RedLamp.SetActive(phase);
        if (GreenLamp is not null && GreenLamp.ActiveSelf == phase)
            GreenLamp.SetActive(!phase);
    }

    private bool BusNear()
    {
        if (IngameManager.Obj is not IngameManager race)
            return false;
        if (race._player is Transform player && Near(player))
            return true;
        return race._ai.Length > 0 && race._ai[0] is Transform rival && Near(rival);
    }

    private bool Near(Transform bus) => Vector3.DistanceSquared(bus.Position with { Y = 0 }, Junction with { Y = 0 }) < GiveWayDistance * GiveWayDistance;
}
