using System.Numerics;
using BusDash.Engine.Core;
using BusDash.Engine.UI;

namespace BusDash.Kit.Ui;

/// <summary>Builds the game's UI elements in its one visual style.</summary>
public static class UiKit
{
    /// <summary>Big enough to cover any window the canvas is scaled to.</summary>
    public static readonly Vector2 FullScreen = new(8000, 8000);

    public static GameObject Canvas(Scene scene, string name, int sortOrder)
    {
        GameObject go = scene.CreateObject(name);
        go.AddComponent<Canvas>().SortOrder = sortOrder;
        return go;
    }

    /// <summary>An empty element that groups others.</summary>
    public static GameObject Group(Transform parent, string name, Vector2 position = default, Vector2? size = null)
    {
        GameObject go = Element(parent, name, position, size ?? new Vector2(Engine.UI.Canvas.ReferenceWidth, Engine.UI.Canvas.ReferenceHeight));
        return go;
    }

    public static Image Box(Transform parent, string name, Vector2 position, Vector2 size, Color color, float radius = 0, bool catchesPointer = false)
    {
        GameObject go = Element(parent, name, position, size);
        Image image = go.AddComponent<Image>();
        image.Color = color;
        image.Shape = radius > 0 ? ImageShape.RoundedRectangle : ImageShape.Rectangle;
        image.CornerRadius = radius;
        image.RaycastTarget = catchesPointer;
        return image;
    }

    public static Image Circle(Transform parent, string name, Vector2 position, float diameter, Color color)
    {
        Image image = Box(parent, name, position, new Vector2(diameter), color);
        image.Shape = ImageShape.Circle;
        return image;
    }

    /// <summary>A white card with a dark edge, catching the pointer so nothing behind it is clicked.</summary>
    public static Image Card(Transform parent, string name, Vector2 position, Vector2 size)
    {
        Image card = Box(parent, name, position, size, Palette.Panel, 32, catchesPointer: true);
        card.OutlineColor = Palette.Ink;
        card.OutlineWidth = 5;
        return card;
    }

    /// <summary>A translucent cover over everything below it that swallows clicks.</summary>
    public static Image Dim(Transform parent, string name = "Dim") =>
        Box(parent, name, Vector2.Zero, FullScreen, Palette.Dim, catchesPointer: true);

    public static Label Text(Transform parent, string name, string text, Vector2 position, Vector2 size, float fontSize, Color? color = null, TextAlign align = TextAlign.Center, bool shadow = false)
    {
        GameObject go = Element(parent, name, position, size);
        Label label = go.AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color ?? Palette.Ink;
        label.Align = align;
        label.Shadow = shadow;
        return label;
    }

    /// <summary>A rounded button with a caption; its face darkens on hover and press. Without <paramref name="onClick"/> it is read while held.</summary>
    public static Button Button(Transform parent, string name, string caption, Vector2 position, Vector2 size, Color color, Action? onClick, float fontSize = 34)
    {
        Image face = Box(parent, name, position, size, color, Math.Min(size.Y / 2, 28), catchesPointer: true);
        face.OutlineColor = Palette.Ink;
        face.OutlineWidth = 4;
        Button button = face.GameObject.AddComponent<Button>();
        if (onClick is not null)
            button.AddListener(onClick);
        if (caption.Length > 0)
            Text(face.Transform, "Caption", caption, new Vector2(0, 2), size, fontSize, Color.White, shadow: true);
        return button;
    }

    /// <summary>A round close button with a cross.</summary>
    public static Button CloseButton(Transform parent, string name, Vector2 position, Action onClick)
    {
        Button button = Button(parent, name, "", position, new Vector2(72), Palette.Danger, onClick);
        Image face = button.GameObject.GetComponent<Image>()!;
        face.Shape = ImageShape.Circle;
        Text(button.Transform, "Cross", "X", new Vector2(0, 2), new Vector2(72), 38, Color.White, shadow: true);
        return button;
    }

    /// <summary>A page that covers the window: a dim, a card of <paramref name="size"/>, and a title ribbon on the card's top edge.</summary>
    public static (GameObject Page, Transform Card) Popup(Transform canvas, string name, string title, Color ribbonColor, Vector2 size, float ribbonWidth = 480)
    {
        GameObject page = Group(canvas, name);
        Dim(page.Transform);
        Image card = Card(page.Transform, "Panel", Vector2.Zero, size);
        Image ribbon = Box(card.Transform, "Ribbon", new Vector2(0, size.Y / 2), new Vector2(ribbonWidth, 84), ribbonColor, 26);
        (ribbon.OutlineColor, ribbon.OutlineWidth) = (Palette.Ink, 4);
        Text(ribbon.Transform, "Title", title, new Vector2(0, 2), new Vector2(ribbonWidth, 84), 42, Color.White, shadow: true);
        return (page, card.Transform);
    }

    /// <summary>A gold coin.</summary>
    public static GameObject Coin(Transform parent, string name, Vector2 position, float diameter)
    {
        Image edge = Circle(parent, name, position, diameter, Palette.CoinEdge);
        Circle(edge.Transform, "Face", Vector2.Zero, diameter * 0.78f, Palette.Coin);
        Text(edge.Transform, "Mark", "$", new Vector2(0, 1), new Vector2(diameter), diameter * 0.55f, Palette.CoinEdge);
        return edge.GameObject;
    }

    private static GameObject Element(Transform parent, string name, Vector2 position, Vector2 size)
    {
        GameObject go = parent.GameObject.Scene.CreateObject(name, parent);
        go.Transform.LocalPosition = new Vector3(position, 0);
        go.AddComponent<UiRect>().Size = size;
        return go;
    }
}
