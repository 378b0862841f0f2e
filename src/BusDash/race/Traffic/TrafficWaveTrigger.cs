using BusDash.Engine.Core;
using BusDash.Engine.Physics;

namespace BusDash.Race.Traffic;

/// <summary>
/// Starts one of the race manager's traffic waves as a repeating call, once per race: with the race, or
/// when the player's bus drives into this zone.
/// </summary>
public sealed class TrafficWaveTrigger : Component
{
    /// <summary>Name of the race manager's method that places one car of the wave.</summary>
    public string Wave = "";

    public float Period = 1f;

    public bool AtStart;

    private bool started;

    protected override void Start()
    {
        if (AtStart)
            Begin();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (IngameManager.Obj?._player is Transform player && other.AttachedRigidbody?.GameObject == player.GameObject)
            Begin();
    }

    private void Begin()
    {
        if (started || IngameManager.Obj is not IngameManager race)
            return;
        started = true;
        race.InvokeRepeating(Wave, Period, Period);
    }
}
