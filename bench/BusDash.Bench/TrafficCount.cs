using BusDash.Engine.Core;
using BusDash.Race.Traffic;

namespace BusDash.Bench;

/// <summary>
/// The traffic cars in the race: active objects tagged AI that drive as traffic (the rival bus is
/// tagged AI too, but is no traffic car). Counted again only when the scene's structure has changed,
/// by a walk that allocates nothing, so that counting between frames leaves the measured frames alone.
/// </summary>
internal sealed class TrafficCount(GameEngine engine)
{
    private long countedVersion = -1;
    private int count;

    public int Now()
    {
        if (engine.StructureVersion == countedVersion)
            return count;
        countedVersion = engine.StructureVersion;
        count = 0;
        foreach (Scene scene in engine.Scenes.LoadedScenes)
        {
            foreach (GameObject root in scene.Roots)
                count += Under(root);
        }
        return count;
    }

    private static int Under(GameObject go)
    {
        if (!go.ActiveSelf)
            return 0;
        int cars = go.Tag == "AI" && go.GetComponent<MovingAICar>() is not null ? 1 : 0;
        foreach (Transform child in go.Transform.Children)
            cars += Under(child.GameObject);
        return cars;
    }
}
