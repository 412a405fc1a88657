/*
 * Checks how the time of day and the weather drive fog, ambient light, flares, night sky and
 * glows. The nested Day builds a world with a stored time, a weather manager and an AmbientLight
 * wired to three sprites; tests then set weather or fog, run frames and read the render settings
 * and sprite colours. Time runs from 0 at noon through 0.5 at midnight and back to 0. Colours ease
 * towards their targets over several frames, so a test either computes the partial step or waits
 * for it to settle.
 */
using RailFist.Engine.Mathematics;
using RailFist.Engine.Rendering;
using RailFist.Game.Save;
using RailFist.Game.World;

namespace RailFist.Game.Tests.World;

public class DayCycleTests
{
    static readonly Color noonFog = Color.FromHex("#DDDDDD");
    static readonly Color rainFog = Color.FromHex("#506070");
    static readonly Color snowFog = Color.FromHex("#B0C0D0");

    sealed class Day : IDisposable
    {
        public readonly WorldFixture World;
        public readonly AmbientLight Light;
        public readonly WeatherManager Weather;
        public readonly SpriteRenderer Sun, Moon, Glow;

        /// <summary>
        /// The stored time and the services are in place before the light is added, so they are
        /// there whenever it looks for them. With the default speed of 0 the clock stands still,
        /// and colours can be checked at one fixed time.
        /// </summary>
        public Day(float storedTime, float speed = 0f)
        {
            World = new WorldFixture();
            World.Prefs.SetFloat(SaveKeys.AmbientTime, storedTime);
            Weather = new WeatherManager();
            World.Scene.Services = new GameServices(GameServices.Only.Some) { Weather = Weather };
            World.Object("Weather").AddComponent(Weather);
            Sun = World.Object("Sun").AddComponent<SpriteRenderer>();
            Moon = World.Object("Moon").AddComponent<SpriteRenderer>();
            Glow = World.Object("Glow").AddComponent<SpriteRenderer>();
            // Both ends of each gradient hold the same colour, so the time of day cannot change
            // these inputs. The moon's alpha of 0.5 tells its flare apart from the sun's 1.
            Light = World.Object("Ambient").AddComponent(new AmbientLight
            {
                speed = speed,
                fog = new ColorGradient((0f, noonFog), (1f, noonFog)),
                sunFlarePower = new ColorGradient((0f, Color.White), (1f, Color.White)),
                moonFlarePower = new ColorGradient((0f, Color.White.WithAlpha(0.5f)), (1f, Color.White.WithAlpha(0.5f))),
                sunFlare = Sun,
                moonFlare = Moon,
                rainFog = rainFog,
                snowFog = snowFog,
            });
            Light.playerGlows.Add(Glow);
        }

        public RenderSettings Settings => World.Scene.Graphics.Settings;

        public void Dispose() => World.Dispose();
    }

    /// <summary>
    /// The samples fit a slope of ten per unit of time: (0.25 - 0.2) × 10 = 0.5 on the rise and
    /// (0.8 - 0.75) × 10 = 0.5 on the fall. At 0.5 the fall gives (0.8 - 0.5) × 10 = 3, so a caller
    /// must not assume that the factor stops at 1.
    /// </summary>
    [Theory]
    [InlineData(0.10f, 0f)]
    [InlineData(0.20f, 0f)]
    [InlineData(0.25f, 0.5f)]
    [InlineData(0.30f, 1f)]
    [InlineData(0.40f, 1f)]
    [InlineData(0.50f, 3f)]   // the fall's formula, right at midnight
    [InlineData(0.60f, 1f)]
    [InlineData(0.75f, 0.5f)]
    [InlineData(0.80f, 0f)]
    [InlineData(0.95f, 0f)]
    public void The_night_sky_rises_from_dusk_and_falls_towards_dawn(float t, float expected) =>
        Assert.Equal(expected, AmbientLight.NightFactor(t), 4);

    [Fact]
    public void Passing_the_end_of_the_day_wraps_to_noon_with_the_night_sky_gone_in_that_frame()
    {
        using var day = new Day(0.99f, speed: 0.1f);
        day.World.Frame();
        Assert.Equal(0.99f + 2f * WorldFixture.Step * 0.1f, day.Light.t, 5);  // the first activation steps once more

        float last = day.Light.t;
        // A falling t marks the wrap. Each frame adds about 0.0017, so it comes within a few
        // frames; the limit of 120 makes a clock that never wraps fail below instead of looping
        // forever.
        for (int i = 0; i < 120 && day.Light.t >= last; i++)
        {
            last = day.Light.t;
            day.World.Frame();
        }
        // Exactly 0: the overshoot past the end of the day is dropped, not carried into the next
        // one.
        Assert.Equal(0f, day.Light.t);
        Assert.Equal(0f, day.Light.starAlpha);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(7f)]
    [InlineData(-0.5f)]
    public void A_stored_day_time_that_is_not_one_starts_before_dawn(float stored)
    {
        // The capture starts before the world is built, so a message logged during start-up is
        // caught as well.
        using var log = new LogCapture();
        using var day = new Day(stored);
        day.World.Frame();
        Assert.Equal(AmbientLight.defaultTime, day.Light.t);
        Assert.True(log.Contains("AmbientTime"));
    }

    [Theory]
    [InlineData(WeatherManager.clear, false)]
    [InlineData(WeatherManager.embers, false)]
    [InlineData(WeatherManager.rain, true)]
    [InlineData(WeatherManager.snow, true)]
    public void Rain_and_snow_hide_both_flares_and_bring_their_own_fog(int weather, bool overcast)
    {
        using var day = new Day(0.5f);
        // Fog eases from its current colour, so a known starting point is needed to compute the
        // first frames.
        day.Settings.FogColor = Color.Black;
        day.Weather.activeWeather = weather;

        day.World.Frame();
        var storm = weather == WeatherManager.rain ? rainFog : weather == WeatherManager.snow ? snowFog : noonFog;
        // At midnight the storm's own fog is dimmed to the night's share of its light.
        float k = overcast ? day.Light.stormNight : 1f;
        var target = new Color(storm.R * k, storm.G * k, storm.B * k, storm.A);
        // Two steps of a sixth of the way each (the first activation and the frame).
        var expected = Color.Lerp(Color.Lerp(Color.Black, target, 10f * WorldFixture.Step), target, 10f * WorldFixture.Step);
        // Each step covers 10 / 60 = 1/6 of the remaining way, so two leave 25/36 of it and the
        // fog stands 11/36 of the way from black to the target.
        AssertColor(expected, day.Settings.FogColor);
        // Sixty more steps leave about 0.00001 of the way, which the three-decimal comparison
        // cannot see.
        day.World.Seconds(1f);
        AssertColor(target, day.Settings.FogColor);
        Assert.Equal(day.Settings.FogColor, day.Light.fogColor);

        Assert.Equal(overcast ? 0f : 1f, day.Sun.Color.A);
        Assert.Equal(overcast ? 0f : 0.5f, day.Moon.Color.A);
    }

    // A stormy midnight is darker than a stormy noon and than a clear midnight: the clouds take the moonlight too.
    [Theory]
    [InlineData(WeatherManager.rain)]
    [InlineData(WeatherManager.snow)]
    public void A_storm_darkens_with_the_night(int weather)
    {
        // A fresh Day for each reading keeps eased colours from leaking between cases, and two
        // seconds let them settle.
        static (float Fog, float Ambient) Light(float time, int weather)
        {
            using var day = new Day(time);
            day.Weather.activeWeather = weather;
            day.World.Seconds(2f);
            return (Luma(day.Settings.FogColor), Luma(day.Settings.AmbientColor));
        }
        var noon = Light(0f, weather);
        var midnight = Light(0.5f, weather);
        var clearMidnight = Light(0.5f, WeatherManager.clear);
        Assert.True(midnight.Fog < noon.Fog * 0.5f, $"fog: midnight {midnight.Fog}, noon {noon.Fog}");
        Assert.True(midnight.Ambient < noon.Ambient * 0.7f, $"ambient: midnight {midnight.Ambient}, noon {noon.Ambient}");
        Assert.True(midnight.Ambient < clearMidnight.Ambient, $"ambient: storm {midnight.Ambient}, clear {clearMidnight.Ambient}");
    }

    /// <summary>
    /// The weights add up to 1, so white gives 1 and the brightness of differently tinted fogs can
    /// be compared as one number.
    /// </summary>
    static float Luma(Color c) => 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;

    [Fact]
    public void Thick_fog_darkens_the_sky_factor_and_the_glows_are_set_when_it_changes()
    {
        // At 0.1 the night factor is 0, so any star alpha seen later comes from the fog and not
        // from the hour.
        using var day = new Day(0.1f);
        day.World.Frame();
        Assert.Equal(0f, day.Light.starAlpha);
        Assert.Equal(new Color(1f, 1f, 1f, 0.4f), day.Glow.Color);

        // Blackening the glow by hand proves the later match is a new write and not the colour
        // left from the first frame.
        day.Glow.Color = Color.Black;
        day.Settings.FogDensity = 0.075f;
        day.Weather.activeWeather = WeatherManager.rain;
        day.World.Frame();
        // Density halfway from 0.05 to 0.1: the factor is halfway too, and the glows are written again.
        Assert.InRange(day.Light.starAlpha, 0.49f, 0.52f);
        Assert.Equal(new Color(1f, 1f, 1f, 0.4f), day.Glow.Color);
    }

    static void AssertColor(Color expected, Color actual)
    {
        Assert.Equal(expected.R, actual.R, 3);
        Assert.Equal(expected.G, actual.G, 3);
        Assert.Equal(expected.B, actual.B, 3);
    }
}
