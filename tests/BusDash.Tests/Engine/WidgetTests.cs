/*
 * Checks engine widgets by driving them through a test engine, frame by frame, and reading back
 * the state they leave on their objects. The text field tests build a small canvas with TextField,
 * then feed pointer and keyboard input through ClickAt and Typed, which both open an input frame
 * before reporting input and run one frame after it. The camera test instead hands WorldRenderer a
 * painter that only records what it is given. The fixture belongs to the test class and is
 * released in Dispose.
 */
using System.Numerics;
using BusDash.Engine.Core;
using BusDash.Engine.Input;
using BusDash.Engine.Render;
using BusDash.Engine.Tweens;
using BusDash.Engine.UI;
using BusDash.Tests.Support;

namespace BusDash.Tests.Engine;

public sealed class WidgetTests : IDisposable
{
    private readonly EngineFixture fx = new();

    private GameObject Element(Transform parent, string name, Vector2 at, Vector2 size, bool catches = true)
    {
        GameObject go = fx.Scene.CreateObject(name, parent);
        go.Transform.LocalPosition = new Vector3(at, 0);
        go.AddComponent<UiRect>().Size = size;
        go.AddComponent<Image>().RaycastTarget = catches;
        return go;
    }

    /// <summary>
    /// The field at y 100 and the other element at y -200 are each 80 high, so a click on the
    /// centre of one cannot land on the other. The limit of 5 is small enough to be reached by
    /// typing a few letters.
    /// </summary>
    private (InputField Field, GameObject Elsewhere) TextField()
    {
        GameObject canvas = fx.Scene.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        GameObject box = Element(canvas.Transform, "Field", new Vector2(0, 100), new Vector2(400, 80));
        box.AddComponent<Button>();
        InputField field = box.AddComponent<InputField>();
        field.TextLabel = fx.Scene.CreateObject("Text", box.Transform).AddComponent<Label>();
        (field.CharacterLimit, field.Placeholder) = (5, "name");
        return (field, Element(canvas.Transform, "Elsewhere", new Vector2(0, -200), new Vector2(200, 80)));
    }

    /// <summary>
    /// Press and release go into separate frames, each started with BeginFrame, so the UI sees the
    /// button go down and then up. The target needs a rectangle in the UI tree, or the
    /// null-forgiving read of its centre throws.
    /// </summary>
    private void ClickAt(GameObject target)
    {
        Vector2 at = UiTree.RectOf(target, fx.Engine.Ui.WindowSize)!.Value.Center;
        fx.Engine.Input.BeginFrame();
        fx.Engine.Input.SetPointer(at, true);
        fx.Frames(1);
        fx.Engine.Input.BeginFrame();
        fx.Engine.Input.SetPointer(at, false);
        fx.Frames(1);
    }

    /// <summary>
    /// Text and key arrive in the same frame. The key is let go after that frame, so the next call
    /// with the same key is a new press and not a held one.
    /// </summary>
    private void Typed(string text, Key? key = null)
    {
        fx.Engine.Input.BeginFrame();
        fx.Engine.Input.AddText(text);
        if (key is Key k)
            fx.Engine.Input.SetKey(k, true);
        fx.Frames(1);
        if (key is Key up)
            fx.Engine.Input.SetKey(up, false);
    }

    [Fact]
    public void A_text_field_takes_typing_only_while_focused_within_its_limit_and_without_control_characters()
    {
        (InputField field, GameObject elsewhere) = TextField();
        fx.Frames(1);
        Typed("ignored");
        Assert.Equal(("", "name"), (field.Text, field.TextLabel!.Text));

        ClickAt(field.GameObject);
        Assert.True(field.IsFocused);
        // The tab and the newline are dropped and the three letters stay. That leaves room for two
        // more under the limit of 5, so "defgh" adds only "de".
        Typed("Ab\tc\n");
        Assert.Equal("Abc", field.Text);
        Typed("defgh");
        Assert.Equal("Abcde", field.Text);
        Typed("", Key.Backspace);
        Assert.Equal("Abcd", field.Text);
        // Only the start of the label is compared, so the check holds whatever a focused field
        // draws after its text.
        Assert.StartsWith("Abcd", field.TextLabel.Text, StringComparison.Ordinal);

        ClickAt(elsewhere);
        Assert.False(field.IsFocused);
        Typed("z");
        Assert.Equal("Abcd", field.Text);
    }

    /// <summary>A text field takes what the UI's font draws: ASCII, Latin-1 and Latin Extended-A letters; nothing that would draw as "?".</summary>
    [Theory]
    [InlineData("José Müller", "José Müller")]
    [InlineData("Łukasz Żółć, Ærø Straße", "Łukasz Żółć, Ærø Straße")]
    [InlineData("¡©±¿×÷ÿĀāĳſ", "¡©±¿×÷ÿĀāĳſ")]
    [InlineData("a\u00A0b\u00ADc\u0149d", "abcd")]
    [InlineData("\u007F\u0080\u009F\u0180ẞ", "")]
    [InlineData("Σίσυφος Жук 李", "  ")]
    [InlineData("\U0001F68C bus\u200B\uE000\t\n\u0007", " bus")]
    public void A_text_field_keeps_only_characters_the_font_draws(string typed, string kept)
    {
        (InputField field, _) = TextField();
        // The longest row has 23 characters, so with a limit of 40 anything missing was refused
        // for what it is and not for length.
        field.CharacterLimit = 40;
        fx.Frames(1);
        ClickAt(field.GameObject);
        Typed(typed);
        Assert.Equal(kept, field.Text);
    }

    [Fact]
    public void The_fonts_characters_are_printable_ASCII_Latin_1_and_Latin_Extended_A_but_three_and_the_ellipsis()
    {
        // The count is 95 for ASCII from space to tilde, 94 for Latin-1 from U+00A1 without the
        // soft hyphen, 127 for Latin Extended-A without U+0149, and 1 for the ellipsis: 317 in
        // all. Ascending order puts the space first and the ellipsis last.
        int[] codepoints = FontCharacters.Codepoints();
        Assert.Equal(95 + 94 + 127 + 1, codepoints.Length);
        Assert.Equal(codepoints.Order(), codepoints);
        Assert.Equal((' ', FontCharacters.Ellipsis), ((char)codepoints[0], (char)codepoints[^1]));
        Assert.All(codepoints, c => Assert.True(FontCharacters.Contains((char)c)));
    }

    [Fact]
    public void An_animator_poses_its_object_while_enabled_and_starts_over_when_enabled_again()
    {
        GameObject go = fx.Scene.CreateObject("Spinner");
        Animator animator = go.AddComponent<Animator>();
        // The clip writes its own time into X, so the position reads as the animator's clock.
        // Disabled for a second it must stay near 1, not reach 2; enabled again it must be near 0
        // after one frame, not carry on from 1.
        animator.Clip = (o, t) => o.Transform.LocalPosition = new Vector3((float)t, 0, 0);
        fx.Seconds(1);
        Assert.InRange(go.Transform.LocalPosition.X, 0.95f, 1.0f);

        animator.Enabled = false;
        fx.Seconds(1);
        Assert.InRange(go.Transform.LocalPosition.X, 0.95f, 1.0f);
        animator.Enabled = true;
        fx.Frames(1);
        Assert.InRange(go.Transform.LocalPosition.X, 0f, 0.02f);
    }

    private sealed class RecordingWorld : IWorldPainter
    {
        public Vector3 Eye { get; private set; }

        public List<Color> Drawn { get; } = [];

        public void BeginWorld(Vector3 eye, Vector3 target, Vector3 up, float fieldOfView, Sky? sky) => Eye = eye;

        public void DrawMesh(MeshShape shape, Matrix4x4 world, Color color, bool emissive) => Drawn.Add(color);

        /// <summary>
        /// Items of a static chunk go into the same list as single meshes, so the test does not
        /// depend on which way the renderer draws a mesh.
        /// </summary>
        public void DrawStatic(StaticChunk chunk) => Drawn.AddRange(chunk.Items.Select(i => i.Color));

        public void EndWorld()
        {
        }
    }

    [Fact]
    public void The_world_is_drawn_through_the_deepest_live_camera_and_only_live_meshes_show()
    {
        GameObject low = fx.Scene.CreateObject("Low");
        low.AddComponent<Camera>();
        GameObject high = fx.Scene.CreateObject("High");
        high.AddComponent<Camera>().Depth = 2;
        high.Transform.LocalPosition = new Vector3(0, 5, -10);
        GameObject shown = fx.Scene.CreateObject("Shown");
        shown.AddComponent<MeshRenderer>().Color = Color.White;
        GameObject parent = fx.Scene.CreateObject("HiddenParent");
        // The child stays active itself and is hidden only through its parent, which is switched
        // off after the child is made.
        fx.Scene.CreateObject("Hidden", parent.Transform).AddComponent<MeshRenderer>().Color = Color.Black;
        parent.SetActive(false);

        var painter = new RecordingWorld();
        WorldRenderer.Draw(fx.Engine, painter);
        Assert.Equal(new Vector3(0, 5, -10), painter.Eye);
        Assert.Equal([Color.White], painter.Drawn);

        // With the deeper camera's object inactive, the choice must fall back to the one left at
        // its default depth.
        high.SetActive(false);
        Assert.Same(low.GetComponent<Camera>(), WorldRenderer.MainCamera(fx.Engine));
    }

    public void Dispose() => fx.Dispose();
}
