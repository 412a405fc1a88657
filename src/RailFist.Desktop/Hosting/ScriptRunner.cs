using RailFist.Desktop.Input;
using RailFist.Game.Save;
using EInput = RailFist.Engine.Input;
using XKeys = Microsoft.Xna.Framework.Input.Keys;

namespace RailFist.Desktop.Hosting;

/// <summary>
/// Carries out a <c>--script</c> in the window: its keys, clicks and typed text go in with the frame's
/// input when they are due, its shots and films are handed to the screenshot writer and the film
/// maker, and its exit ends the window. The script's clock is the window's real seconds.
/// </summary>
public sealed class ScriptRunner
{
    readonly DesktopScript script;
    readonly InputMapper mapper;
    readonly ScreenshotWriter shots;
    readonly FilmMaker films;
    readonly List<DesktopScript.Step> due = new();

    public ScriptRunner(DesktopScript script, InputMapper mapper, ScreenshotWriter shots, FilmMaker films)
    {
        this.script = script;
        this.mapper = mapper;
        this.shots = shots;
        this.films = films;
    }

    /// <summary>The keys, clicks and typed text due at <paramref name="now"/> go into this frame's <paramref name="input"/> (a click at its place in a frame this size).</summary>
    public void Input(double now, EInput.InputFrame input, int width, int height)
    {
        due.Clear();
        script.TakeDueInput(now, due);
        foreach (var step in due)
        {
            switch (step.Kind)
            {
                case DesktopScript.Kind.Key: Key(step, input); break;
                case DesktopScript.Kind.Type: input.TypedText += step.Path; break;
                default: input.TouchesBegan.Add(new System.Numerics.Vector2(step.X * width, height - 1 - step.Y * height)); break;
            }
        }
    }

    /// <summary>
    /// The shots, films and exit due at <paramref name="now"/>, after the frame is drawn: a shot and a film
    /// start with this frame; an exit brings <paramref name="exitAt"/> forward to now.
    /// </summary>
    public void Output(double now, ref double? exitAt)
    {
        due.Clear();
        script.TakeDueOutput(now, due);
        foreach (var step in due)
        {
            switch (step.Kind)
            {
                case DesktopScript.Kind.Shot: shots.SaveAt(now, step.Path); break;
                case DesktopScript.Kind.Film: films.Start(step.Path, step.Every, step.Until, now); break;
                case DesktopScript.Kind.Exit: exitAt = Math.Min(exitAt ?? now, now); break;
            }
        }
    }

    /// <summary>A script's key: a keyboard key is pressed through the bindings (and offered to a binding row), the game's own keys go in as they are.</summary>
    void Key(DesktopScript.Step step, EInput.InputFrame input)
    {
        if (step.Path.Length == 0)
        {
            input.KeysDown.Add(step.Key);
            return;
        }
        if (GameSettings.Current is { } settings) mapper.Use(settings.Keyboard, settings.Pad);
        var key = Enum.Parse<XKeys>(step.Path);
        var e = mapper.Translate(key);
        if (e != EInput.Key.None) input.KeysDown.Add(e);
        if (input.RawKey.Length == 0) input.RawKey = step.Path;
    }
}
