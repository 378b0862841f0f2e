/*
 * Checks how a text too wide for its space is shortened, first by calling TextFit directly and
 * then through a Label drawn by UiRenderer. A MeasuringPainter stands in for the screen: it gives
 * letters a known width and records the texts drawn, so cuts can be counted in letters.
 */
using BusDash.Engine.Core;
using BusDash.Engine.UI;
using BusDash.Tests.Support;

namespace BusDash.Tests.Engine;

/// <summary>Texts fitted on one line; the painter's letters are 8 pixels wide at size 10.</summary>
public sealed class TextFitTests
{
    /// <summary>
    /// At 8 pixels a letter, 64 holds seven letters and the ellipsis, or five and three dots when
    /// the font lacks it. With 96 and seven characters kept, 12 - 7 - 1 leaves four. A space before
    /// the cut is dropped, line breaks and tabs become spaces, and the bus, two chars long, is left
    /// out whole rather than split.
    /// </summary>
    [Theory]
    [InlineData("Sam", 24, 0, true, "Sam")]
    [InlineData("WWWWWWWWWWWW", 64, 0, true, "WWWWWWW…")]
    [InlineData("Jose Maria Lopez", 48, 0, true, "Jose…")]
    [InlineData("WWWWWWWWWWWW  (you)", 96, 7, true, "WWWW…  (you)")]
    [InlineData("WWWWWWWWWWWW", 64, 0, false, "WWWWW...")]
    [InlineData("a\nb\tc\r", 100, 0, true, "a b c ")]
    [InlineData("ab\U0001F68Ccd", 32, 0, true, "ab…")]
    public void A_line_too_wide_is_cut_before_an_ellipsis_and_its_kept_end(string text, float width, int keepLast, bool ellipsisDrawn, string expected)
    {
        var painter = new MeasuringPainter(c => c != FontCharacters.Ellipsis || ellipsisDrawn);
        string line = TextFit.Line(painter, text, 10, width, keepLast);
        Assert.Equal(expected, line);
        Assert.True(painter.MeasureText(line, 10).X <= width);
    }

    [Fact]
    public void A_cut_label_is_drawn_as_its_fitted_line_and_worked_out_again_when_its_text_changes()
    {
        using var fx = new EngineFixture();
        GameObject canvas = fx.Scene.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        GameObject box = fx.Scene.CreateObject("Name", canvas.Transform);
        box.AddComponent<UiRect>().Size = new System.Numerics.Vector2(200, 40);
        Label label = box.AddComponent<Label>();
        (label.Text, label.FontSize, label.CutToWidth) = ("Maximilian Alexander the Third", 20, true);
        float scale = UiTree.ScaleFor(fx.Engine.Ui.WindowSize);

        var painter = new MeasuringPainter();
        UiRenderer.Draw(fx.Engine, painter, fx.Engine.Ui.WindowSize);
        (string drawn, RectF at) = Assert.Single(painter.Texts);
        Assert.EndsWith("…", drawn, StringComparison.Ordinal);
        Assert.StartsWith("Maximilian", drawn, StringComparison.Ordinal);
        // The box is 200 units wide in layout units, so its width on screen is that times the
        // window's scale.
        Assert.InRange(at.Width, 0, 200 * scale);

        label.Text = "Max";
        // Emptied so that Single sees only the second drawing. A fitted line kept from the first
        // one would show up here as the old name.
        painter.Texts.Clear();
        UiRenderer.Draw(fx.Engine, painter, fx.Engine.Ui.WindowSize);
        Assert.Equal("Max", Assert.Single(painter.Texts).Text);
    }
}
