using BusDash.Engine.Core;
using BusDash.Engine.Input;

namespace BusDash.Engine.UI;

/// <summary>
/// A one-line text field: a click focuses it, typed characters the UI's font can draw go in, Backspace takes the last one out,
/// Enter or a click elsewhere ends the editing. Its <see cref="TextLabel"/> shows the text with a
/// blinking caret while focused, and <see cref="Placeholder"/> in its place while empty.
/// </summary>
public sealed class InputField : Component
{
    public const double CaretBlinkSeconds = 0.5;

    public string Text { get; set; } = "";

    public int CharacterLimit { get; set; } = 16;

    public Label? TextLabel { get; set; }

    public string Placeholder { get; set; } = "";

    public Color TextColor { get; set; } = Color.Black;

    public Color PlaceholderColor { get; set; } = new(0, 0, 0, 110);

    public bool IsFocused { get; private set; }

    public void Focus() => IsFocused = true;

    public void Blur() => IsFocused = false;

    protected override void Awake() => GameObject.GetComponent<Button>()?.AddListener(Focus);

    protected internal override void Update()
    {
        InputState input = Engine.Input;
        if (input.PointerPressed && IsFocused && !IsUnderPointer(input))
            IsFocused = false;
        if (IsFocused)
            Edit(input);
        ShowText();
    }

    protected override void OnDisable() => IsFocused = false;

    private void Edit(InputState input)
    {
        foreach (char c in input.TypedText)
        {
            if (FontCharacters.Contains(c) && Text.Length < CharacterLimit)
                Text += c;
        }
        if (input.WasKeyPressed(Key.Backspace) && Text.Length > 0)
            Text = Text[..^1];
        if (input.WasKeyPressed(Key.Enter) || input.TakeKeyPress(Key.Escape))
            IsFocused = false;
    }

    private void ShowText()
    {
        if (TextLabel is null)
            return;
        bool caretOn = IsFocused && (int)(Engine.Clock.RealTime / CaretBlinkSeconds) % 2 == 0;
        if (Text.Length == 0 && !IsFocused)
        {
            TextLabel.Text = Placeholder;
            TextLabel.Color = PlaceholderColor;
            return;
        }
        TextLabel.Text = Text + (caretOn ? "|" : " ");
        TextLabel.Color = TextColor;
    }

    private bool IsUnderPointer(InputState input) => Engine.Ui.HitTest(input.PointerPosition)?.Transform.IsWithin(Transform) == true;
}
