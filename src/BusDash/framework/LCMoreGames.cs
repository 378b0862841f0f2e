using BusDash.Platform;

namespace BusDash.Framework;

/// <summary>The end-of-level more-games panel: one entry button per downloaded more-games picture.</summary>
public sealed class LCMoreGames : Component
{
    [ThreadStatic]
    public static LCMoreGames? instance;

    public List<GameObject> MGList = [];
    public bool IsCreatedMGList;
    public int MgListCount;

    protected override void Awake()
    {
        instance = this;
        IsCreatedMGList = false;
        GameObject.SetActive(false);
    }

    /// <summary>Puts the downloaded pictures on the entry buttons.</summary>
    public void CreateMGList(int count)
    {
        MgListCount = count;
        IsCreatedMGList = true;
        List<Picture?> pictures = AdManager.instance?.MgImgList ?? [];
        for (int i = 0; i < pictures.Count && i < MGList.Count; i++)
        {
            if (MGList[i].GetComponent<Image>() is Image image)
                image.Picture = pictures[i];
        }
        Engine.Log.Info($"CreateMGList {count}");
    }
}
