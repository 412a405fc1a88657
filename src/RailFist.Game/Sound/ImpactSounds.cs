using RailFist.Engine.Audio.Synthesis;
using static RailFist.Game.Sound.SoundParts;

namespace RailFist.Game.Sound;

/// <summary>Blows landing on bodies: the blade's body hit and the four enemy hits.</summary>
static class ImpactSounds
{
    /// <summary>How one meaty impact is built; the variants differ only in these numbers.</summary>
    readonly record struct Impact(
        float FromHz, float ToHz, float Decay,    // the thud
        float MeatCutoff, float MeatTau,          // the muffled body of the blow
        float SlapHz, float SlapGain,             // skin on skin
        float Crack, float Drive,                 // a snap of the blow, how hard it is driven
        float SecondThud,                         // a second, lower thud (0: none), seconds after the first
        HitTransient.Kind Front, float FrontGain,  // the bright front that carries on small speakers
        float BodyHz);                            // the body of the blow, 180–250 Hz, where small speakers start

    /// <summary>A low meaty impact.</summary>
    public static float[] BodyHit(ref Noise noise) => Render(ref noise, new Impact(112f, 42f, 0.11f, 480f, 0.05f, 1300f, 0.5f, 0f, 2.2f, 0f, HitTransient.Kind.Ring, 0.9f, 205f));

    /// <summary>Four enemy hits: punchy, deep, crunchy and a double thud; one is picked at random per blow.</summary>
    public static float[] EnemyHit(int variant, ref Noise noise) => Render(ref noise, variants[Math.Clamp(variant, 0, variants.Length - 1)]);

    public static int EnemyHitVariants => variants.Length;

    static readonly Impact[] variants =
    {
        new(135f, 50f, 0.09f, 560f, 0.04f, 1550f, 0.55f, 0.35f, 2.4f, 0f, HitTransient.Kind.Crack, 0.8f, 225f),
        new(96f, 37f, 0.16f, 360f, 0.07f, 900f, 0.3f, 0f, 2f, 0f, HitTransient.Kind.Slap, 1.5f, 200f),
        new(118f, 45f, 0.1f, 620f, 0.045f, 1900f, 0.45f, 0.5f, 3.2f, 0f, HitTransient.Kind.Crack, 0.7f, 240f),
        new(150f, 60f, 0.08f, 500f, 0.04f, 1200f, 0.4f, 0.15f, 2.3f, 0.034f, HitTransient.Kind.Slap, 1.4f, 215f),
    };

    /// <summary>The low thump against the body: the thump alone would set the clip's peak and leave the rest too quiet.</summary>
    const float SubGain = 0.5f, BodyGain = 1.3f;

    static float[] Render(ref Noise noise, in Impact p)
    {
        var buf = new float[Signal.Samples(0.65f, Rate)];
        // The low thump under it all: big speakers and headphones feel it, small ones never play it.
        Thump(buf, p.FromHz, p.ToHz, 0.032f, p.Decay, SubGain);
        HitTransient.Body(buf, ref noise, p.BodyHz, BodyGain, decay: p.Decay * 0.8f);
        NoiseBurst(buf, ref noise, FilterMode.LowPass, p.MeatCutoff, 0.9f, p.MeatTau, 0.9f);
        NoiseBurst(buf, ref noise, FilterMode.BandPass, p.SlapHz, 1.2f, 0.012f, p.SlapGain);
        if (p.Crack > 0f)
        {
            NoiseBurst(buf, ref noise, FilterMode.HighPass, 2800f, 0.8f, 0.005f, p.Crack);
            NoiseBurst(At(buf, 0.011f), ref noise, FilterMode.BandPass, 2200f, 1.5f, 0.018f, p.Crack * 0.6f);
        }
        if (p.SecondThud > 0f)
        {
            var second = At(buf, p.SecondThud);
            Thump(second, p.FromHz * 0.55f, p.ToHz * 0.7f, 0.03f, p.Decay * 1.4f, 0.8f * SubGain);
            HitTransient.Body(second, ref noise, p.BodyHz * 0.85f, BodyGain * 0.6f);
            NoiseBurst(second, ref noise, FilterMode.LowPass, p.MeatCutoff * 0.8f, 0.9f, p.MeatTau, 0.5f);
        }
        // Under the drive, which rounds off the transient's spikes so the peak level leaves room for its body.
        HitTransient.Add(buf, ref noise, p.Front, p.FrontGain);
        Signal.SoftClip(buf, p.Drive);
        return buf;
    }
}
