using System.Numerics;
using BusDash.Engine.Ads;
using BusDash.Engine.Core;
using BusDash.Engine.Input;
using BusDash.Engine.UI;
using BusDash.Kit.Ui;

namespace BusDash.Framework;

/// <summary>
/// The ad networks' adverts, drawn over the whole window: the studio's other games, as an interstitial
/// that can be closed after a few seconds or as a rewarded video that runs to its end or is skipped.
/// While one shows the game is paused as a phone pauses an app behind a full-screen advert: the
/// application-pause call goes out, game time stands still and the sound is muted; closing puts back
/// exactly the time scale and volume that were in force. Escape acts as the close or skip button.
/// </summary>
public sealed class AdvertPage : Component, IAdPresenter
{
    public const float CloseDelay = 3f;

    /// <summary>The band the promoted game is shown on, and the margin kept round its picture inside it.</summary>
    public static readonly Vector2 BandSize = new(760, 420);
    public const float ArtMargin = 20;

    /// <summary>The studio's games promoted when the configuration names none.</summary>
    public static readonly string[] HouseGames = ["TAXI RUSH", "TRAM LOOP", "FERRY DASH", "TRUCK HOP"];

    [ThreadStatic]
    public static AdvertPage? instance;

    /// <summary>How long a rewarded video runs before its reward is earned.</summary>
    public float VideoSeconds = 10f;

    /// <summary>The band: the house card's colour, or a deep tint of the game's picture behind it.</summary>
    public Image? GamePicture;

    /// <summary>The game's picture on the band, as large as fits with its own shape.</summary>
    public Image? GameArt;

    /// <summary>Soft rings of light behind the picture, shown with it.</summary>
    public Transform? Glow;

    public Label? GameName;
    public Label? Countdown;
    public Image? Progress;
    public GameObject? ProgressTrack;
    public GameObject? CloseBtn;
    public GameObject? SkipBtn;

    private AdPresentation? showing;
    private double openedAt;
    private bool earned;
    private int gameIndex;
    private float pausedTimeScale;
    private float pausedVolume;
    private int countdownShown;

    public bool IsShowing => showing is not null;

    /// <summary>The advert on screen, or null.</summary>
    public AdPresentation? Current => showing;

    public static AdvertPage Build(Transform canvas)
    {
        GameObject go = UiKit.Group(canvas, "AdvertPage");
        AdvertPage page = go.AddComponent<AdvertPage>();
        Transform t = go.Transform;
        UiKit.Box(t, "AdvertCover", Vector2.Zero, UiKit.FullScreen, new Color(12, 14, 24, 250), catchesPointer: true);
        UiKit.Text(t, "AdvertHeadline", "MORE GAMES FROM THE MAKERS OF BUS DASH", new Vector2(0, 300), new Vector2(1100, 60), 34, Color.White, shadow: true);
        page.GamePicture = UiKit.Box(t, "AdvertPicture", new Vector2(0, 30), BandSize, Palette.Primary, 24, catchesPointer: true);
        (page.GamePicture.OutlineColor, page.GamePicture.OutlineWidth) = (Color.White.WithAlpha(0.25f), 3);
        page.GamePicture.GameObject.AddComponent<Button>().AddListener(page.AdvertClick);
        page.GamePicture.GameObject.GetComponent<UiRect>()!.ClipsChildren = true;
        // A soft glow round the picture, cut off by the band's edges.
        page.Glow = UiKit.Group(page.GamePicture.Transform, "AdvertGlow").Transform;
        UiKit.Circle(page.Glow, "Outer", Vector2.Zero, 700, Color.White.WithAlpha(0.04f));
        UiKit.Circle(page.Glow, "Middle", Vector2.Zero, 590, Color.White.WithAlpha(0.04f));
        UiKit.Circle(page.Glow, "Inner", Vector2.Zero, 480, Color.White.WithAlpha(0.05f));
        page.GameArt = UiKit.Box(page.GamePicture.Transform, "AdvertArt", Vector2.Zero, BandSize, Color.White);
        page.GameName = UiKit.Text(page.GamePicture.Transform, "AdvertGame", "", new Vector2(0, -170), new Vector2(740, 70), 48, Color.White, shadow: true);
        page.ProgressTrack = UiKit.Box(t, "AdvertTrack", new Vector2(0, -240), new Vector2(760, 22), new Color(255, 255, 255, 60), 11).GameObject;
        page.Progress = UiKit.Box(page.ProgressTrack.Transform, "AdvertProgress", Vector2.Zero, new Vector2(760, 22), Palette.Coin, 11);
        page.Countdown = UiKit.Text(t, "AdvertCountdown", "", new Vector2(-200, -290), new Vector2(400, 50), 28, Color.White, TextAlign.Left);
        page.SkipBtn = UiKit.Button(t, "AdvertSkipBtn", "SKIP", new Vector2(300, -290), new Vector2(200, 64), Palette.Ink, page.Skip, 28).GameObject;
        page.CloseBtn = UiKit.CloseButton(t, "AdvertCloseBtn", new Vector2(560, 300), page.CloseAdvert).GameObject;
        return page;
    }

    protected override void Awake()
    {
        instance = this;
        GameObject.SetActive(false);
    }

    public bool Present(AdPresentation ad)
    {
        if (showing is not null)
            return false;
        showing = ad;
        earned = false;
        countdownShown = -1;
        openedAt = Engine.Clock.RealTime;
        pausedTimeScale = Engine.Clock.TimeScale;
        pausedVolume = Engine.Audio.ListenerVolume;
        Engine.Clock.TimeScale = 0;
        Engine.Audio.ListenerVolume = 0;
        AdController.instance?.AdvertCovers(true);
        ShowGame();
        ProgressTrack?.SetActive(ad.IsRewardedVideo);
        Countdown?.GameObject.SetActive(ad.IsRewardedVideo);
        SkipBtn?.SetActive(ad.IsRewardedVideo);
        CloseBtn?.SetActive(false);
        GameObject.SetActive(true);
        Refresh();
        Engine.Log.Info($"------- advert on screen: {ad.Network} {(ad.IsRewardedVideo ? "rewarded video" : "interstitial")}");
        ad.Opened();
        return true;
    }

    protected override void Update()
    {
        if (showing is null)
            return;
        Refresh();
        if (Engine.Input.TakeKeyPress(Key.Escape))
        {
            if (showing.IsRewardedVideo && !earned)
                Skip();
            else if (CloseBtn is { ActiveSelf: true })
                CloseAdvert();
        }
    }

    /// <summary>Leaves the video before its end: the reward is forfeit.</summary>
    public void Skip()
    {
        if (showing is { IsRewardedVideo: true } && !earned)
            Finish();
    }

    public void CloseAdvert()
    {
        if (showing is not null && CloseBtn is { ActiveSelf: true })
            Finish();
    }

    /// <summary>The player tapped the promoted game: its store link opens (if the configuration gave one and the link policy allows it).</summary>
    public void AdvertClick()
    {
        if (showing is null)
            return;
        showing.Clicked();
        List<string> links = AdManager.instance?.MgLinkToList ?? [];
        if (gameIndex < links.Count)
            Engine.Platform.OpenUrl(links[gameIndex], Engine.Log);
    }

    private void Refresh()
    {
        AdPresentation ad = showing!;
        double shown = Engine.Clock.RealTime - openedAt;
        if (!ad.IsRewardedVideo)
        {
            if (shown >= CloseDelay)
                CloseBtn?.SetActive(true);
            return;
        }
        if (!earned && shown >= VideoSeconds)
        {
            earned = true;
            SkipBtn?.SetActive(false);
            CloseBtn?.SetActive(true);
            if (Countdown is not null)
                Countdown.Text = "Reward earned!";
            ad.Rewarded();
        }
        if (earned)
            return;
        if (Progress is not null)
            Progress.FillAmount = (float)(shown / VideoSeconds);
        int left = (int)Math.Ceiling(VideoSeconds - shown);
        if (Countdown is not null && left != countdownShown)
            Countdown.Text = "Reward in " + left + " s";
        countdownShown = left;
    }

    private void Finish()
    {
        AdPresentation ad = showing!;
        showing = null;
        GameObject.SetActive(false);
        Engine.Clock.TimeScale = pausedTimeScale;
        Engine.Audio.ListenerVolume = pausedVolume;
        AdController.instance?.AdvertCovers(false);
        ad.Closed();
    }

    /// <summary>Shows the next of the studio's games: its configured picture (which carries its name), or a house card with the name.</summary>
    private void ShowGame()
    {
        List<Picture?> pictures = AdManager.instance?.MgImgList ?? [];
        int count = pictures.Count > 0 ? pictures.Count : HouseGames.Length;
        gameIndex = (gameIndex + 1) % count;
        Picture? picture = gameIndex < pictures.Count ? pictures[gameIndex] : null;
        if (GamePicture is not null)
            GamePicture.Color = picture is null ? Palette.Primary : BandTint(picture);
        Glow?.GameObject.SetActive(picture is not null);
        if (GameArt is not null)
        {
            GameArt.Picture = picture;
            GameArt.GameObject.SetActive(picture is not null);
            if (picture is not null && GameArt.GameObject.GetComponent<UiRect>() is UiRect art)
                art.Size = Fit(picture, BandSize - new Vector2(2 * ArtMargin));
        }
        if (GameName is not null)
            GameName.Text = picture is null ? HouseGames[gameIndex % HouseGames.Length] : "";
    }

    /// <summary>The largest size of the picture's shape that fits in <paramref name="room"/>.</summary>
    private static Vector2 Fit(Picture picture, Vector2 room)
    {
        float scale = MathF.Min(room.X / picture.Width, room.Y / picture.Height);
        return new Vector2(picture.Width, picture.Height) * scale;
    }

    /// <summary>The picture's mean colour (its see-through parts left out), darkened so the picture stands out on it.</summary>
    private static Color BandTint(Picture picture)
    {
        byte[] rgba = picture.Rgba;
        double r = 0, g = 0, b = 0, weight = 0;
        for (int i = 0; i + 3 < rgba.Length; i += 4)
        {
            double a = rgba[i + 3];
            (r, g, b, weight) = (r + rgba[i] * a, g + rgba[i + 1] * a, b + rgba[i + 2] * a, weight + a);
        }
        if (weight <= 0)
            return Palette.Ink;
        return new Color((byte)(r / weight), (byte)(g / weight), (byte)(b / weight)).Scale(0.55f);
    }
}
