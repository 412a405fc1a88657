namespace RailFist.Engine.UI;

/// <summary>The measurer texts use unless their scene names another (<see cref="SceneUi.TextMeasurer"/>), per running game.</summary>
public static class TextMeasure
{
    /// <summary>Hosts with real fonts put their measurer here; null restores the approximation.</summary>
    public static ITextMeasurer Current
    {
        get => Hosting.EngineContext.Current.TextMeasurer;
        set => Hosting.EngineContext.Current.TextMeasurer = value;
    }
}
