using System.Numerics;
using RailFist.Engine.Core;
using RailFist.Engine.Mathematics;
using RailFist.Engine.Rendering;

namespace RailFist.Game.World;

/// <summary>
/// Draws a strike when the weather calls for one: a jagged line from the lightning source to its
/// destination, a short fork, and a flicker of light over the sky behind the mountains. A bolt whose
/// two ends meet shows nothing.
/// </summary>
public sealed class LightningBolt : Component
{
    const int boltPoints = 16;
    const int forkPoints = 7;

    public WeatherManager? weather;
    public LineRenderer? line, fork;
    public SpriteRenderer? skyFlash;
    public float showTime = 0.5f;
    public float flashAlpha = 0.8f;
    /// <summary>How far a strike lifts the lit world toward the bolt's colour at its brightest.</summary>
    public float worldFlash = 0.55f;
    float flash;
    public Color boltColor = new(0.88f, 0.92f, 1f, 1f);

    float startedAt = float.NegativeInfinity;
    bool subscribed;

    public bool IsShowing { get; private set; }

    protected override void Start()
    {
        if (line != null) { line.PointCount = boltPoints; line.Enabled = false; }
        if (fork != null) { fork.PointCount = forkPoints; fork.Enabled = false; }
        if (skyFlash != null) skyFlash.Color = skyFlash.Color.WithAlpha(0f);
        if (weather != null && !subscribed) { weather.LightningTriggered += Strike; subscribed = true; }
    }

    protected override void OnDestroy()
    {
        if (weather != null && subscribed) weather.LightningTriggered -= Strike;
        subscribed = false;
    }

    /// <summary>Lays a fresh bolt between the two ends and starts its flicker.</summary>
    public void Strike()
    {
        if (weather == null || weather.lightningSource == null || weather.lightningDest == null || line == null) return;
        var from = weather.lightningSource.Transform.Position;
        var to = weather.lightningDest.Transform.Position;
        float length = Vector3.Distance(from, to);
        if (length < 0.5f) return;

        var along = (to - from) / (boltPoints - 1);
        var across = Vector3.Normalize(new Vector3(-(to - from).Y, (to - from).X, 0f));
        float jag = length / boltPoints * 0.9f;
        float drift = 0f;
        for (int i = 0; i < boltPoints; i++)
        {
            // A wandering walk that is pinned at both ends.
            bool end = i == 0 || i == boltPoints - 1;
            drift = end ? 0f : drift * 0.55f + CosmeticRng.Float(-jag, jag);
            line.SetPoint(i, from + along * i + across * drift);
        }
        if (fork != null)
        {
            int at = CosmeticRng.Int(boltPoints / 4, boltPoints / 2);
            var start = line.GetWorldPoint(at);
            float side = CosmeticRng.Side();
            var dir = Vector3.Normalize(along) * 0.75f + across * side * 0.65f;
            float step = length * 0.3f / (forkPoints - 1);
            for (int i = 0; i < forkPoints; i++)
                fork.SetPoint(i, start + dir * step * i + across * (i == 0 ? 0f : CosmeticRng.Float(-jag, jag) * 0.5f));
        }
        startedAt = Scene.Clock.GameTime;
        IsShowing = true;
        Paint(Save.GameSettings.Current is { ReduceFlashes: true } ? 0f : 1f);
    }

    protected override void Update()
    {
        if (!IsShowing) return;
        float e = Scene.Clock.GameTime - startedAt;
        if (e >= showTime)
        {
            IsShowing = false;
            flash = 0f;
            if (line != null) line.Enabled = false;
            if (fork != null) fork.Enabled = false;
            if (skyFlash != null) skyFlash.Color = skyFlash.Color.WithAlpha(0f);
            return;
        }
        Paint(Save.GameSettings.Current is { ReduceFlashes: true } ? Gentle(e / showTime) : Flicker(e / showTime));
    }

    /// <summary>With reduced flashes: one dim rise and fade, no dip and second flash.</summary>
    public static float Gentle(float x) =>
        (x < 0.2f ? x / 0.2f : 1f - (x - 0.2f) / 0.8f) * Save.GameSettings.ReducedFlash;

    /// <summary>Bright, a dip, bright again, then a fade: how a strike looks.</summary>
    public static float Flicker(float x) =>
        x < 0.12f ? 1f : x < 0.2f ? 0.25f : x < 0.3f ? 1f : 1f - (x - 0.3f) / 0.7f;

    void Paint(float a)
    {
        if (line != null)
        {
            line.Enabled = true;
            line.StartColor = boltColor.WithAlpha(a);
            line.EndColor = boltColor.WithAlpha(a * 0.8f);
        }
        if (fork != null)
        {
            fork.Enabled = true;
            fork.StartColor = boltColor.WithAlpha(a * 0.8f);
            fork.EndColor = boltColor.WithAlpha(0f);
        }
        if (skyFlash != null) skyFlash.Color = skyFlash.Color.WithAlpha(a * flashAlpha);
        flash = a;
    }

    /// <summary>After the day cycle has set this frame's light: a strike lights up the train, the land and the figures too.</summary>
    protected override void LateUpdate()
    {
        if (!IsShowing || flash <= 0f) return;
        var settings = Scene.Graphics.Settings;
        settings.AmbientColor = Color.Lerp(settings.AmbientColor, boltColor, flash * worldFlash);
    }
}
