using RailFist.Engine.Core;
using RailFist.Engine.Storage;
using RailFist.Game.Save;
using RailFist.Game.World;

namespace RailFist.Game.Tools;

/// <summary>
/// A developer scene for judging the world in the window: the game's own scene (the fighter on his
/// train), the day held at <see cref="DayTime"/> and the weather forced to <see cref="Weather"/>.
/// </summary>
public static class WorldStageScene
{
    public const string Name = "world-stage";

    public static float DayTime { get; set; } = 0.3f;
    public static int Weather { get; set; } = WeatherManager.clear;

    public static readonly (int Code, string Name)[] Weathers =
        [(WeatherManager.clear, "clear"), (WeatherManager.embers, "embers"), (WeatherManager.rain, "rain"), (WeatherManager.snow, "snow")];

    public static bool TryParseWeather(string name, out int code)
    {
        foreach (var (c, n) in Weathers) if (n == name) { code = c; return true; }
        code = WeatherManager.clear;
        return false;
    }

    /// <summary>The stage over the game scene that <paramref name="game"/> builds (the program's own, <c>GameScene.Build</c>).</summary>
    public static Action<Scene> Over(Action<Scene> game) => scene =>
    {
        // A later launch with the lessons through and the weather on, in memory: the player's own save is left as it is.
        PresetPrefs.LaterLaunch(new Dictionary<string, int> { [SaveKeys.ToggleWeather] = 1 }, new Dictionary<string, float> { [SaveKeys.AmbientTime] = DayTime });
        game(scene);
        new GameObject(scene, "stage director").AddComponent<Director>();
    };

    /// <summary>Holds the day still and switches the weather on at the first frame.</summary>
    sealed class Director : Component
    {
        bool done;

        protected override void Update()
        {
            if (done) return;
            done = true;
            var ambient = Scene.FindComponent<AmbientLight>();
            if (ambient != null) ambient.speed = 0f;
            var w = Scene.FindComponent<WeatherManager>();
            if (w == null) return;
            if (Weather != WeatherManager.clear)
            {
                w.weatherList.Clear();
                w.weatherList.Add(Weather);
                w.activeWeather = WeatherManager.clear;
                w.ChangeWeather();
            }
            w.nextWeatherChangeTime = double.MaxValue;
        }
    }
}
