/*
 * Turns game events into one-shot sounds and keeps three audio sources in step with the player's
 * settings. UseBank fills the clip fields, which the event methods then hand to Sound or Enemy,
 * the two helpers that pick the source. HitSound and OnGameStart also consult the current run, so
 * Game.Run must be set before either is called. Separately, Update pushes the mute switches and
 * volume levels onto the sources, scaling the volumes found on its first pass.
 */
using RailFist.Engine.Audio;
using RailFist.Engine.Core;
using RailFist.Engine.Mathematics;
using RailFist.Game.Save;
using RailFist.Game.Sound;

namespace RailFist.Game.Match;

/// <summary>
/// The game's one sound player: an operation per sound event, each played once over earlier ones, on
/// the fighter's source or the enemies' source; and the menu's sound and music switches, mirrored
/// onto the sources every frame.
/// </summary>
public sealed class AudioManager : Component
{

    public GameSettings? settings;
    public AudioSource? mainBackgroundMusic, soundSource, enemySource;

    /// <summary>
    /// These stay null until UseBank runs, and a null clip is skipped in Sound and Enemy, so an
    /// event that comes earlier is silent rather than an error.
    /// </summary>
    public AudioClip? fistHitSound, fistMissSound, swordMissSound, daggerSound, axeSound, spearSound, bodyHit,
        coinCollectSound, startGongSound, startFatalitySound, endFatalitySound, gotItemBeltSound, gotItemCoinSound,
        gotItemItemSound, missionCompleteSound, itemScrollSound, tapSound;
    public AudioClip?[] enemyHitSounds = new AudioClip?[4];

    /// <summary>Takes every clip from the bank by its name.</summary>
    public void UseBank(SoundBank bank)
    {
        fistHitSound = bank.Get("fistHit");
        fistMissSound = bank.Get("fistMiss");
        swordMissSound = bank.Get("swordMiss");
        daggerSound = bank.Get("dagger");
        axeSound = bank.Get("axe");
        spearSound = bank.Get("spear");
        bodyHit = bank.Get("bodyHit");
        // Fills hitEnemy0 to hitEnemy3; the bound must not exceed the length of enemyHitSounds.
        for (int i = 0; i < 4; i++) enemyHitSounds[i] = bank.Get("hitEnemy" + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        coinCollectSound = bank.Get("coinCollect");
        startGongSound = bank.Get("startGong");
        startFatalitySound = bank.Get("startFatality");
        endFatalitySound = bank.Get("endFatality");
        gotItemCoinSound = bank.Get("coin");
        gotItemItemSound = bank.Get("gotItemItem");
        gotItemBeltSound = bank.Get("gotItemBelt");
        missionCompleteSound = bank.Get("missionComplete");
        itemScrollSound = bank.Get("itemScroll");
        tapSound = bank.Get("tap");
    }

    /// <summary>The sound of a strike, by weapon category; outside a run nothing plays.</summary>
    public void HitSound(bool isMiss, bool isCoin, string currentIdWeapon)
    {
        if (!this.Game.Run!.GameStarted) return;
        bool landed = !isCoin && !isMiss;
        // Comes before the switch, so a landed blow rumbles even with a category that has no sound
        // below.
        if (landed) Save.PadRumble.Landed();
        AudioClip? clip;
        switch (currentIdWeapon)
        {
            // The fist has separate hit and miss clips and returns here, so bodyHit is not added
            // to its blow.
            case "Fist": Sound(landed ? fistHitSound : fistMissSound); return;
            case "Dagger": clip = daggerSound; break;
            case "Axe": clip = axeSound; break;
            case "Spear": clip = spearSound; break;
            case "Sword1h":
            case "Sword2h": clip = swordMissSound; break;
            // The match is exact and case-sensitive: an id such as "axe" ends here in silence.
            default: return;
        }
        Sound(clip);
        // A landed "Axe" blow thus plays two clips, axeSound on soundSource and bodyHit on
        // enemySource; a miss or a coin plays only the first.
        if (landed) Enemy(bodyHit);
    }

    public void GotHit() => Enemy(enemyHitSounds[Rng.Int(0, 3)]);
    public void CoinCollectSound() => Sound(coinCollectSound);
    public void StartGongSound() => Sound(startGongSound);
    public void StartFatalitySound() => Sound(startFatalitySound);
    public void EndFatalitySound() => Sound(endFatalitySound);
    public void GotItemCoinSound() => Sound(gotItemCoinSound);
    public void GotItemItemSound() => Sound(gotItemItemSound);
    public void GotItemBeltSound() => Sound(gotItemBeltSound);
    public void MissionCompletedSound() => Sound(missionCompleteSound);
    public void ItemScrollSound() => Sound(itemScrollSound);
    public void TapSound() => Sound(tapSound);

    /// <summary>The very first run of the first launch starts without the gong.</summary>
    public void OnGameStart()
    {
        var match = this.Game.Run!;
        if (match.FirstStart)
        {
            // Clears the first-start state, so that later starts get past this branch to the gong.
            match.EndFirstStart();
            return;
        }
        StartGongSound();
    }

    public void OnGameOver() => StartGongSound();

    protected override void Update()
    {
        // Without settings both switches count as on and both levels as full.
        bool soundOn = settings == null || settings.Sound;
        bool musicOn = settings == null || settings.Music;
        SetMute(soundSource, !soundOn);
        SetMute(enemySource, !soundOn);
        SetMute(mainBackgroundMusic, !musicOn);
        // Read once, before the first scaling below. Reading the volume back each frame would
        // compound it: 0.8 at level 50 gives 0.4, then 0.2. A source that is missing at this
        // moment keeps a base of 1, even if it is assigned later.
        if (baseVolumes == null)
            baseVolumes = [soundSource?.Volume ?? 1f, enemySource?.Volume ?? 1f, mainBackgroundMusic?.Volume ?? 1f];
        float sound = settings == null ? 1f : settings.SoundVolume / 100f;
        float music = settings == null ? 1f : settings.MusicVolume / 100f;
        // Worked from the stored base every frame, so a volume set on the source elsewhere after
        // the first update is overwritten.
        SetVolume(soundSource, baseVolumes[0] * sound);
        SetVolume(enemySource, baseVolumes[1] * sound);
        SetVolume(mainBackgroundMusic, baseVolumes[2] * music);
    }

    /// <summary>The sources' own volumes, which the player's volume levels scale.</summary>
    float[]? baseVolumes;

    static void SetVolume(AudioSource? source, float volume)
    {
        if (source != null && source.Volume != volume) source.Volume = volume;
    }

    static void SetMute(AudioSource? source, bool mute)
    {
        if (source != null && source.Mute != mute) source.Mute = mute;
    }

    void Sound(AudioClip? clip)
    {
        if (clip != null) soundSource?.PlayOneShot(clip);
    }

    void Enemy(AudioClip? clip)
    {
        if (clip != null) enemySource?.PlayOneShot(clip);
    }
}
