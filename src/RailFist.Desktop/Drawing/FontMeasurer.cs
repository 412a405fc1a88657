/*
 * Answers the layout's width and line height questions from FontService, choosing the font role
 * the same way for both.
 */
using RailFist.Desktop.Text;
using RailFist.Engine.UI;

namespace RailFist.Desktop.Drawing;

/// <summary>Gives the engine's text layout the real font metrics of the window's fonts.</summary>
public sealed class FontMeasurer : ITextMeasurer
{
    readonly FontService fonts;

    public FontMeasurer(FontService fonts) => this.fonts = fonts;

    /// <summary>
    /// Bold text is measured with the Display role, whichever font was asked for.
    /// </summary>
    static FontRole Role(TextFont font, bool bold) => font == TextFont.Display || bold ? FontRole.Display : FontRole.Text;

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, TextFont font, bool bold) =>
        text.IsEmpty ? 0f : fonts.Measure(new string(text), fontSize, Role(font, bold)).X;

    /// <summary>
    /// Takes no bold flag, so bold Text gets the regular Text height.
    /// </summary>
    public float LineHeight(float fontSize, TextFont font) => fonts.LineHeight(fontSize, Role(font, false));
}
