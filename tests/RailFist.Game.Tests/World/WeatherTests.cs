/*
 * Drives a WeatherManager and the components around it frame by frame and checks what a player
 * would see: particles, fog density, lightning and light. Most tests build a Sky, which wires one
 * manager, four particle systems, a menu switch and two lightning points into a WorldFixture. They
 * then force a weather with Begin, advance the simulated clock and read the state back.
 * ChangeWeather alternates between clear spells and weathers, so the number of calls made before a
 * check decides what it finds.
 */
using System.Numerics;
using RailFist.Engine.Core;
using RailFist.Engine.Mathematics;
using RailFist.Engine.Rendering;
using RailFist.Game.Menus;
using RailFist.Game.Save;
using RailFist.Game.World;

namespace RailFist.Game.Tests.World;

public class WeatherTests
{
    /// <summary>
    /// The constructor order matters: world, stored preference, settings, switch, rig, then the
    /// manager, which needs the earlier pieces as its fields. Disposing it ends the scene through
    /// the fixture.
    /// </summary>
    sealed class Sky : IDisposable
    {
        public readonly WorldFixture World;
        public readonly WeatherManager Weather;
        public readonly MenuToggle Switch;
        public readonly ParticleSystem Rain, Drops, Embers, Snow;
        public readonly GameObject Source, Dest;
        public int Strikes;

        public Sky(bool switchOn = true, int seed = 1)
        {
            World = new WorldFixture(seed);
            // Written before the settings, the switch and the manager exist, so whatever reads the
            // preference finds the wanted state from the start.
            World.Prefs.SetInt(SaveKeys.ToggleWeather, switchOn ? 1 : 0);
            var settings = new GameSettings(new TypedPrefs(World.Prefs));
            Switch = World.Object("Weather Switch").AddComponent(new MenuToggle { settingKey = SaveKeys.ToggleWeather, settings = settings });
            var rig = World.Object("Weather");
            Rain = Particles(rig, "Rain");
            Drops = Particles(rig, "Drops");
            Embers = Particles(rig, "Embers");
            Snow = Particles(rig, "Snow");
            Source = World.Object("Source", rig.Transform);
            Source.Transform.LocalPosition = new Vector3(-5f, 40f, 90f);
            Dest = World.Object("Dest", rig.Transform);
            Dest.Transform.LocalPosition = new Vector3(-2f, 0f, 90f);
            Weather = new WeatherManager
            {
                rainSystem = Rain, dropSystem = Drops, emberSystem = Embers, snowSystem = Snow,
                lightningSource = Source, lightningDest = Dest, settings = settings,
            };
            // The manager is registered with the scene's services before it is attached, so
            // nothing that runs on attachment can find the services without it.
            World.Scene.Services = new GameServices(GameServices.Only.Some) { Weather = Weather };
            rig.AddComponent(Weather);
            Weather.LightningTriggered += () => Strikes++;
            // Fog starts at the clear value, so any later change in Density comes from the weather
            // under test.
            World.Scene.Graphics.Settings.FogDensity = WeatherManager.clearFogDensity;
        }

        /// <summary>
        /// With PlayOnEnable off, a playing system was started by the manager. The emission rate is
        /// above zero, so a system that did play would make particles, which gives a count of 0 its
        /// meaning.
        /// </summary>
        ParticleSystem Particles(GameObject rig, string name) =>
            World.Object(name, rig.Transform).AddComponent(new ParticleSystem { PlayOnEnable = false, EmissionRate = 50f });

        public float Density => World.Scene.Graphics.Settings.FogDensity;

        /// <summary>Starts <paramref name="weather"/> next, now.</summary>
        public void Begin(int weather)
        {
            // Leaving one entry in the list makes the next pick certain. This works only from a
            // clear spell: during a weather, ChangeWeather would turn to clear instead and leave
            // the entry unused.
            Weather.weatherList.Clear();
            Weather.weatherList.Add(weather);
            Weather.ChangeWeather();
        }

        public void Dispose() => World.Dispose();
    }

    /// <summary>
    /// Twelve changes give six weathers (even i) and six clear spells (odd i), which is two full
    /// passes through the three weathers. Weathers last 40 to 79 seconds and clear spells 80 to
    /// 219, in whole seconds.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Each_weather_comes_once_a_pass_in_a_fresh_order_between_clear_spells(int seed)
    {
        using var sky = new Sky(seed: seed);
        // The first frame puts the manager in its opening clear spell, so the first ChangeWeather
        // below brings a weather.
        sky.World.Frame();
        var seen = new List<int>();
        for (int i = 0; i < 12; i++)
        {
            double before = sky.World.Now;
            sky.Weather.ChangeWeather();
            double wait = sky.Weather.nextWeatherChangeTime - before;
            if (i % 2 == 0)
            {
                seen.Add(sky.Weather.activeWeather);
                Assert.InRange(wait, 40, 79);
            }
            else
            {
                Assert.Equal(WeatherManager.clear, sky.Weather.activeWeather);
                Assert.InRange(wait, 80, 219);
            }
            Assert.Equal(Math.Floor(wait), wait);
        }
        // Pass 0 takes entries 0 to 2 and pass 1 entries 3 to 5. Sorting leaves the order within a
        // pass free, while a repeated or missing weather still fails.
        for (int pass = 0; pass < 2; pass++)
            Assert.Equal(new[] { 1, 2, 3 }, seen.Skip(3 * pass).Take(3).Order());
    }

    [Fact]
    public void The_first_spell_is_clear_and_its_lightning_has_no_length()
    {
        using var sky = new Sky();
        sky.World.Frame();
        Assert.Equal(WeatherManager.clear, sky.Weather.activeWeather);
        // This is a time on the clock, not a wait, so the upper bound leaves 0.1 s for the frame
        // already run.
        Assert.InRange(sky.Weather.nextWeatherChangeTime, 80, 219.1);
        Assert.Equal(3, sky.Weather.weatherList.Count);
        // The bolt's end sits on its start point during the opening spell, hence no length, yet
        // the strike below is still raised.
        Assert.Equal(sky.Weather.sourcePos, sky.Dest.Transform.LocalPosition);

        sky.World.Seconds(0.2f);
        Assert.Equal(1, sky.Strikes);
    }

    /// <summary>
    /// One frame may move the fog by at most 1/60 / 20, about 0.00083. After 59 frames that is at
    /// most 0.0492, still short of the storm value, while 70 frames allow 0.0583, enough to reach
    /// it.
    /// </summary>
    [Theory]
    [InlineData(WeatherManager.embers, false)]
    [InlineData(WeatherManager.rain, true)]
    [InlineData(WeatherManager.snow, true)]
    public void Fog_thickens_in_rain_and_snow_by_at_most_a_twentieth_a_second(int weather, bool thickens)
    {
        using var sky = new Sky();
        sky.World.Frame();
        sky.Begin(weather);
        float previous = sky.Density;
        for (int frame = 1; frame <= 70; frame++)
        {
            sky.World.Frame();
            Assert.True(MathF.Abs(sky.Density - previous) <= WorldFixture.Step / 20f + 1e-6f);
            previous = sky.Density;
            if (frame == 59) Assert.True(sky.Density < WeatherManager.stormFogDensity - 1e-4f || !thickens);
        }
        Assert.Equal(thickens ? WeatherManager.stormFogDensity : WeatherManager.clearFogDensity, sky.Density, 5);

        // The forced weather gives way to clear, and 1.05 s is 63 frames, enough for the fog to
        // sink all the way back at the same rate.
        sky.Weather.ChangeWeather();
        sky.World.Seconds(1.05f);
        Assert.Equal(WeatherManager.clearFogDensity, sky.Density, 5);
    }

    [Theory]
    [InlineData(WeatherManager.embers)]
    [InlineData(WeatherManager.rain)]
    [InlineData(WeatherManager.snow)]
    public void A_weather_that_starts_with_the_switch_off_shows_nothing_even_once_it_is_on(int weather)
    {
        using var sky = new Sky(switchOn: false);
        sky.World.Frame();
        sky.Begin(weather);
        // The switch hides a weather but does not keep it from being chosen.
        Assert.Equal(weather, sky.Weather.activeWeather);

        // Turned on before the weather's first frame: still nothing until the next weather starts.
        sky.Switch.OnToggle();
        sky.World.Seconds(5f);

        Assert.True(sky.Switch.isOn);
        // All four systems are checked, not just the one for this weather, so a wrong one starting
        // up also fails.
        foreach (var system in new[] { sky.Rain, sky.Drops, sky.Embers, sky.Snow })
        {
            Assert.False(system.IsPlaying);
            Assert.Equal(0, system.ParticleCount);
        }
        // It still counts: the fog thickens for rain and snow all the same.
        Assert.Equal(weather >= WeatherManager.rain ? WeatherManager.stormFogDensity : WeatherManager.clearFogDensity, sky.Density, 4);
    }

    [Fact]
    public void Turning_the_switch_off_stops_the_rain_and_it_stays_off_until_the_next_weather()
    {
        using var sky = new Sky();
        sky.World.Frame();
        sky.Begin(WeatherManager.rain);
        sky.World.Seconds(0.5f);
        Assert.True(sky.Rain.IsPlaying && sky.Drops.IsPlaying);

        sky.Switch.OnToggle();
        // The manager notices the switch on its next frame, so one frame must pass before the
        // systems are checked.
        sky.World.Frame();
        Assert.False(sky.Rain.IsPlaying || sky.Drops.IsPlaying);
        // The fallback is 1, so reading 0 proves that the toggle stored its new state.
        Assert.Equal(0, sky.World.Prefs.GetInt(SaveKeys.ToggleWeather, 1));

        sky.Switch.OnToggle();
        sky.World.Seconds(0.5f);
        Assert.False(sky.Rain.IsPlaying);

        // Ends the rain in a clear spell first, since Begin can only start snow from there. The
        // check follows with no frame in between, because ChangeWeather itself starts the
        // particles.
        sky.Weather.ChangeWeather();
        sky.Begin(WeatherManager.snow);
        Assert.True(sky.Snow.IsPlaying);
    }

    [Fact]
    public void Lightning_in_rain_spans_the_full_bolt_and_strikes_a_moment_later()
    {
        using var sky = new Sky();
        // Half a second lets the opening spell's strike pass, so it is counted in the starting
        // number and not mistaken for the rain's.
        sky.World.Seconds(0.5f);
        int before = sky.Strikes;
        sky.Begin(WeatherManager.rain);
        double due = sky.Weather.nextLightningTime;
        Assert.InRange(due - sky.World.Now, 5, 14);

        // Stops about three frames past the due time: the bolt's end has already moved to its full
        // position, but the strike has not been raised yet. It follows within the next 0.65 s.
        sky.World.Seconds((float)(due - sky.World.Now) + 0.05f);
        Assert.Equal(sky.Weather.destPos, sky.Dest.Transform.LocalPosition);
        Assert.Equal(before, sky.Strikes);
        sky.World.Seconds(0.65f);
        Assert.Equal(before + 1, sky.Strikes);
        Assert.InRange(sky.Weather.nextLightningTime - due, 5, 14.1);
    }

    [Fact]
    public void A_strike_lights_up_the_sky_and_the_lit_world_for_a_moment_then_the_night_returns()
    {
        using var sky = new Sky();
        var bolt = sky.World.Object("Bolt");
        // The flash starts fully transparent, so any opacity after the strike comes from the bolt.
        var flash = sky.World.Object("Sky Flash").AddComponent(new SpriteRenderer { Color = new Color(1f, 1f, 1f, 0f) });
        var lightning = bolt.AddComponent(new LightningBolt
        {
            weather = sky.Weather, line = bolt.AddComponent<LineRenderer>(),
            fork = sky.World.Object("Fork").AddComponent<LineRenderer>(), skyFlash = flash,
        });
        var night = new Color(0.3f, 0.32f, 0.45f, 1f);
        var settings = sky.World.Scene.Graphics.Settings;
        settings.AmbientColor = night;
        sky.World.Frame();
        // The opening clear spell leaves the bolt without length, so both ends are placed by hand
        // to give it its full span.
        sky.Weather.lightningSource!.Transform.LocalPosition = sky.Weather.sourcePos;
        sky.Weather.lightningDest!.Transform.LocalPosition = sky.Weather.destPos;

        sky.Weather.TriggerLightning();
        sky.World.Frame();
        Assert.True(lightning.IsShowing);
        Assert.True(flash.Color.A > 0.6f, $"sky flash {flash.Color.A}");
        Assert.True(settings.AmbientColor.R > night.R + 0.25f, $"lit world {settings.AmbientColor}");

        sky.World.Seconds(0.6f);
        Assert.False(lightning.IsShowing);
        Assert.Equal(0f, flash.Color.A);
        // The day cycle sets the light afresh each frame; once the strike is over it is left alone.
        settings.AmbientColor = night;
        sky.World.Frame();
        Assert.Equal(night, settings.AmbientColor);
    }

    /// <summary>
    /// Unlike the weather particles, these restart as soon as the switch is on again. One frame
    /// after each toggle is enough in both directions.
    /// </summary>
    [Fact]
    public void Ground_mist_and_leaves_follow_the_switch_at_once()
    {
        using var world = new WorldFixture();
        var settings = new GameSettings(new TypedPrefs(world.Prefs));
        var toggle = world.Object("Switch").AddComponent(new MenuToggle { settingKey = SaveKeys.ToggleWeather, settings = settings });
        var mist = world.Object("Mist").AddComponent(new ParticleSystem { PlayOnEnable = false });
        var leaves = world.Object("Leaves").AddComponent(new ParticleSystem { PlayOnEnable = false });
        world.Object("Environment").AddComponent(new EnvironmentManager { fogSystem = mist, leafSystem = leaves, settings = settings });

        world.Frame();
        Assert.True(mist.IsPlaying && leaves.IsPlaying);
        toggle.OnToggle();
        world.Frame();
        Assert.False(mist.IsPlaying || leaves.IsPlaying);
        toggle.OnToggle();
        world.Frame();
        Assert.True(mist.IsPlaying && leaves.IsPlaying);
    }
}
