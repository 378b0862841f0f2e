/*
 * Polls twice a second for the player's bus and, when it is near, clones a template from the race
 * manager at this object's position and heading. Spawn points share
 * IngameManager.StartTrafficIndex, so successive spawns take the templates in turn and wrap round
 * at the end.
 */
using System.Numerics;
using BusDash.Engine.Core;
using BusDash.Engine.Render;

namespace BusDash.Race.Traffic;

/// <summary>A spawn point of the level: once the player's bus comes within 200 m it places one traffic car, once per race.</summary>
public sealed class SpawnAiTraffic : Component
{
    public bool isOnce;

    /// <summary>The car drives the end track, against the route.</summary>
    public bool EndTraffic;

    protected override void Start()
    {
        InvokeRepeating(nameof(CheckPlayer), 0.5f, 0.5f);
        if (GameObject.GetComponent<MeshRenderer>() is MeshRenderer mesh)
            mesh.Enabled = false;
    }

    public void CheckPlayer()
    {
        if (IngameManager.Obj?._player is Transform player && Vector3.Distance(player.Position, Transform.Position) < MovingAICar.WakeDistance)
            GenarateStartTraffic();
    }

    public void GenarateStartTraffic()
    {
        if (isOnce || IngameManager.Obj is not IngameManager race || race.AllAiTraffic.Length == 0)
            return;
        isOnce = true;
        if (IngameManager.StartTrafficIndex >= race.AllAiTraffic.Length)
            IngameManager.StartTrafficIndex = 0;
        Transform template = race.AllAiTraffic[IngameManager.StartTrafficIndex];
        // Written to the template before it is cloned, so that the copy starts with the right
        // direction. Both flags are set on each spawn, which overwrites what an earlier spawn
        // point left there.
        if (template.ChildCount > 0 && template.GetChild(0).GameObject.GetComponent<MovingAICar>() is MovingAICar car)
            (car.EndWay, car.Istwoway) = (EndTraffic, EndTraffic);
        GameObject copy = Engine.Instantiate(template.GameObject);
        IngameManager.StartTrafficIndex++;
        copy.SetActive(true);
        copy.Transform.Position = Transform.Position;
        copy.Transform.LocalEulerAngles = Transform.LocalEulerAngles;
        CancelInvoke(nameof(CheckPlayer));
    }
}
