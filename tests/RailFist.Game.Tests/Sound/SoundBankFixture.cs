using RailFist.Game.Sound;

namespace RailFist.Game.Tests.Sound;

/// <summary>One synthesised bank for all the sound tests: making it is the slow part.</summary>
public sealed class SoundBankFixture
{
    public readonly SoundBank Bank = SoundBank.Create();
}
