/*
 * Checks two ways to get a sound bank without synthesising one: CreateSilent, and FromClips, which
 * returns null unless it is handed the game's own set. The theory starts from the silent bank's
 * clips, spoils one property at a time and looks at whether a bank comes back.
 */
using RailFist.Engine.Audio;
using RailFist.Game.Sound;

namespace RailFist.Game.Tests.Sound;

/// <summary>The banks that stand in for a synthesis: silence for a machine without a device, and clips kept from an earlier launch.</summary>
public sealed class KeptSoundBankTests
{
    [Fact]
    public void The_silent_bank_answers_every_clip_the_game_names_with_silence()
    {
        var silent = SoundBank.CreateSilent();
        Assert.Equal(SoundBank.Names, silent.Clips.Select(c => c.Name));
        foreach (var name in SoundBank.Names)
        {
            Assert.True(silent.TryGet(name, out var clip));
            Assert.All(clip.Samples.ToArray(), s => Assert.Equal(0f, s));
        }
    }

    public enum Change { None, LastMissing, OneRenamed, TwoSwapped, OtherRate, Empty }

    [Theory]
    [InlineData(Change.None, true)]
    [InlineData(Change.LastMissing, false)]
    [InlineData(Change.OneRenamed, false)]
    [InlineData(Change.TwoSwapped, false)]
    [InlineData(Change.OtherRate, false)]
    [InlineData(Change.Empty, false)]
    public void Kept_clips_become_a_bank_only_when_they_are_exactly_the_games_set(Change change, bool accepted)
    {
        var clips = SoundBank.CreateSilent().Clips.ToList();
        switch (change)
        {
            case Change.LastMissing: clips.RemoveAt(clips.Count - 1); break;
            // One sample keeps the clip from being empty, so the name is the only reason left to
            // refuse it.
            case Change.OneRenamed: clips[0] = new AudioClip("fistHit2", clips[0].SampleRate, new float[1]); break;
            // Same names and same count: only the order is wrong.
            case Change.TwoSwapped: (clips[0], clips[1]) = (clips[1], clips[0]); break;
            case Change.OtherRate: clips[^1] = new AudioClip(clips[^1].Name, clips[^1].SampleRate * 2, new float[1]); break;
            case Change.Empty: clips[2] = new AudioClip(clips[2].Name, clips[2].SampleRate, Array.Empty<float>()); break;
        }

        var bank = SoundBank.FromClips(clips);

        Assert.Equal(accepted, bank != null);
        // Accepted clips must come back in the order they were given.
        if (bank != null) Assert.Equal(clips, bank.Clips);
    }
}
