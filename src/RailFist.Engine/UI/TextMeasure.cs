namespace RailFist.Engine.UI;

/// <summary>The measurer texts use unless their scene names another (<see cref="SceneUi.TextMeasurer"/>).</summary>
public static class TextMeasure
{
    static ITextMeasurer current = ApproximateTextMeasurer.Instance;

    /// <summary>Hosts with real fonts put their measurer here; null restores the approximation.</summary>
    public static ITextMeasurer Current
    {
        get => current;
        set => current = value ?? ApproximateTextMeasurer.Instance;
    }
}
