using System.Numerics;
using BusDash.Engine.Core;
using BusDash.Engine.UI;
using BusDash.Kit.Ui;

namespace BusDash.Framework;

/// <summary>
/// One of the studio's games as a square button: its downloaded picture, or, while there is none
/// (not yet arrived, or failed), a drawn tile with the game's name.
/// </summary>
public sealed class MoreGamesTile : Component
{
    public Image? Face;
    public GameObject? StandIn;
    public Label? StandInName;

    public static MoreGamesTile Build(Transform parent, string name, Vector2 position, float side, Action onClick)
    {
        Image face = UiKit.Box(parent, name, position, new Vector2(side), Color.White, 24, catchesPointer: true);
        (face.OutlineColor, face.OutlineWidth) = (Palette.Ink, 4);
        face.GameObject.AddComponent<Button>().AddListener(onClick);
        MoreGamesTile tile = face.GameObject.AddComponent<MoreGamesTile>();
        tile.Face = face;
        Image standIn = UiKit.Box(face.Transform, "StandIn", Vector2.Zero, new Vector2(side - 8), Palette.BusYellow, 20);
        tile.StandIn = standIn.GameObject;
        Image body = UiKit.Box(standIn.Transform, "Bus", new Vector2(0, side * 0.14f), new Vector2(side * 0.56f, side * 0.26f), Palette.Panel, 10);
        (body.OutlineColor, body.OutlineWidth) = (Palette.Ink, 3);
        UiKit.Box(body.Transform, "Window", new Vector2(0, side * 0.03f), new Vector2(side * 0.44f, side * 0.1f), Palette.Glass, 4);
        UiKit.Circle(standIn.Transform, "WheelL", new Vector2(-side * 0.16f, 0), side * 0.12f, Palette.Ink);
        UiKit.Circle(standIn.Transform, "WheelR", new Vector2(side * 0.16f, 0), side * 0.12f, Palette.Ink);
        tile.StandInName = UiKit.Text(standIn.Transform, "Name", "", new Vector2(0, -side * 0.27f), new Vector2(side - 16, side * 0.3f), side * 0.14f, Palette.Ink);
        return tile;
    }

    /// <summary>Shows <paramref name="picture"/>, or the drawn tile named after the game that <paramref name="link"/> leads to.</summary>
    public void Show(Picture? picture, string link)
    {
        bool present = picture is not null && !ReferenceEquals(picture, Picture.Missing);
        if (Face is not null)
            Face.Picture = present ? picture : null;
        StandIn?.SetActive(!present);
        if (StandInName is not null)
            StandInName.Text = GameName(link);
    }

    /// <summary>The last part of the store identifier in <paramref name="link"/>, in capitals; "MORE GAMES" when it has none.</summary>
    public static string GameName(string link)
    {
        string? id = StoreIdentifier(link);
        return id is null ? "MORE GAMES" : id[(id.LastIndexOf('.') + 1)..].ToUpperInvariant();
    }

    /// <summary>The package identifier a store link names, or null.</summary>
    public static string? StoreIdentifier(string link)
    {
        if (!Uri.TryCreate(link, UriKind.Absolute, out Uri? uri))
            return null;
        string? id = System.Web.HttpUtility.ParseQueryString(uri.Query)["id"];
        return id is not null && WebViewController.IsPackageId(id) ? id : null;
    }
}
