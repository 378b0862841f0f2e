using System.Numerics;
using BusDash.Engine.Core;
using BusDash.Engine.Tweens;
using BusDash.Engine.UI;
using BusDash.Kit;
using BusDash.Kit.Ui;

namespace BusDash.Race;

/// <summary>The level-complete page's rating: the stars a single-player win earned, growing in one after another, and its time beside the level's best.</summary>
public sealed class RunRecordView : Component
{
    /// <summary>When the first star grows in after the page opens, and how long each waits after the one before it.</summary>
    public const float FirstStarDelay = 0.35f, StarInterval = 0.25f, StarGrowSeconds = 0.4f;

    public Image[] StarImages = [];
    public Label? TimeText;
    public Label? BestText;

    public void Show(RunRecord run)
    {
        GameObject.SetActive(true);
        for (int i = 0; i < StarImages.Length; i++)
        {
            Image star = StarImages[i];
            star.Picture = i < run.Stars ? StarPictures.Earned : StarPictures.Missing;
            Engine.Tweens.Cancel(star.GameObject);
            star.Transform.LocalScale = new Vector3(0, 0, 1);
            Engine.Tweens.Scale(star.GameObject, Vector3.One, StarGrowSeconds).SetDelay(FirstStarDelay + i * StarInterval).SetEase(Ease.Spring).SetIgnoreTimeScale();
        }
        if (TimeText is not null)
            TimeText.Text = LevelRecords.TimeText(run.TimeMs);
        if (BestText is not null)
        {
            BestText.Text = run.IsNewBest ? "NEW BEST!" : "BEST " + LevelRecords.TimeText(run.BestMs);
            BestText.Color = run.IsNewBest ? Palette.Confirm : Palette.Ink.WithAlpha(0.6f);
        }
    }

    public void Hide() => GameObject.SetActive(false);

    /// <summary>The stars under the card's ribbon at <paramref name="starsY"/> and a time row at <paramref name="rowY"/>, hidden until a win shows them.</summary>
    public static RunRecordView Build(Transform card, float starsY, float rowY)
    {
        GameObject go = UiKit.Group(card, "RunRecord", Vector2.Zero, new Vector2(600, 400));
        RunRecordView view = go.AddComponent<RunRecordView>();
        (float X, float Y, float Size)[] stars = [(-76, starsY - 6, 56), (0, starsY + 4, 68), (76, starsY - 6, 56)];
        view.StarImages = new Image[stars.Length];
        for (int i = 0; i < stars.Length; i++)
        {
            Image star = UiKit.Box(go.Transform, "RunStar" + (i + 1), new Vector2(stars[i].X, stars[i].Y), new Vector2(stars[i].Size), Color.White);
            star.Picture = StarPictures.Missing;
            view.StarImages[i] = star;
        }
        Image row = UiKit.Box(go.Transform, "TimeRow", new Vector2(0, rowY), new Vector2(600, 44), Palette.PanelShade, 18);
        UiKit.Text(row.Transform, "Caption", "TIME", new Vector2(-200, 1), new Vector2(180, 44), 28, align: TextAlign.Left);
        view.BestText = UiKit.Text(row.Transform, "BestText", "", new Vector2(10, 1), new Vector2(240, 44), 24);
        view.TimeText = UiKit.Text(row.Transform, "RunTime", "", new Vector2(180, 1), new Vector2(200, 44), 32, Palette.Primary, TextAlign.Right);
        go.SetActive(false);
        return view;
    }
}
