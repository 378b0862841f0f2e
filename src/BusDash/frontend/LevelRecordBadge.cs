using System.Numerics;
using BusDash.Engine.Core;
using BusDash.Engine.UI;
using BusDash.Kit;
using BusDash.Kit.Ui;

namespace BusDash.Frontend;

/// <summary>A level button's record: the stars of the level's best run and its time, read again each time the level page opens.</summary>
public sealed class LevelRecordBadge : Component
{
    public int Level;
    public Image[] StarImages = [];
    public Label? BestTime;

    protected override void OnEnable() => Refresh();

    public void Refresh()
    {
        int stars = LevelRecords.Stars(Level);
        for (int i = 0; i < StarImages.Length; i++)
            StarImages[i].Picture = i < stars ? StarPictures.Earned : StarPictures.Missing;
        if (BestTime is not null)
            BestTime.Text = LevelRecords.BestTime(Level) is int ms ? "BEST " + LevelRecords.TimeText(ms) : "";
    }

    /// <summary>Three stars at <paramref name="starsY"/> and the best time at <paramref name="timeY"/> on the button of <paramref name="level"/>.</summary>
    public static LevelRecordBadge Build(Transform button, int level, float starsY, float timeY)
    {
        GameObject go = UiKit.Group(button, "Record", Vector2.Zero, new Vector2(200, 300));
        LevelRecordBadge badge = go.AddComponent<LevelRecordBadge>();
        badge.Level = level;
        badge.StarImages = new Image[LevelRecords.MostStars];
        for (int i = 0; i < badge.StarImages.Length; i++)
        {
            float size = i == 1 ? 44 : 38;
            Image star = UiKit.Box(go.Transform, "Star" + (i + 1), new Vector2((i - 1) * 46, starsY + (i == 1 ? 3 : -3)), new Vector2(size), Color.White);
            star.Picture = StarPictures.Missing;
            badge.StarImages[i] = star;
        }
        badge.BestTime = UiKit.Text(go.Transform, "BestTime", "", new Vector2(0, timeY), new Vector2(190, 32), 22, Palette.Ink.WithAlpha(0.7f));
        return badge;
    }
}
