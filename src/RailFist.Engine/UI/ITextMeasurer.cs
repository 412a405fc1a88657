namespace RailFist.Engine.UI;

/// <summary>Text metrics. The desktop host measures with the real fonts; headless runs use <see cref="ApproximateTextMeasurer"/>.</summary>
public interface ITextMeasurer
{
    /// <summary>The advance width of <paramref name="text"/> at <paramref name="fontSize"/> pixels.</summary>
    float MeasureWidth(ReadOnlySpan<char> text, float fontSize, TextFont font, bool bold);

    /// <summary>The distance between two baselines at <paramref name="fontSize"/> pixels.</summary>
    float LineHeight(float fontSize, TextFont font);
}
