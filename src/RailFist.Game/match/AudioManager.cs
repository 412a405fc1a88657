/*
 * Turns game events into one-shot sounds and keeps three audio sources in step with the player's
 * settings. UseBank fills the clip fields; until then they are null and every event stays silent.
 * Event methods pick a clip and pass it to Sound or Enemy, which choose the source. Separately,
 * Update recomputes mute and volume from the settings, so a value set directly on a source lasts
 * only until the next Update.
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
    /// <summary>
    /// The music source is only muted and scaled here; no method of this class starts or stops it.
    /// </summary>
    public AudioSource? _mainBackgroundMusic, _soundSource, _enemySource;

    public AudioClip? _fistHitSound, _fistMissSound, _swordMissSound, _daggerSound, _axeSound, _spearSound, _bodyHit,
        _coinCollectSound, _startGongSound, _startFatalitySound, _endFatalitySound, _gotItemBeltSound, _gotItemCoinSound,
        _gotItemItemSound, _missionCompleteSound, _itemScrollSound, _tapSound;
    /// <summary>
    /// The length must agree with the loop in UseBank and the random range in GotHit.
    /// </summary>
    public AudioClip?[] _hitEnemy = new AudioClip?[4];

    /// <summary>Takes every clip from the bank by its name.</summary>
    public void UseBank(SoundBank bank)
    {
        _fistHitSound = bank.Get("fistHit");
        _fistMissSound = bank.Get("fistMiss");
        _swordMissSound = bank.Get("swordMiss");
        _daggerSound = bank.Get("dagger");
        _axeSound = bank.Get("axe");
        _spearSound = bank.Get("spear");
        _bodyHit = bank.Get("bodyHit");
        for (int i = 0; i < 4; i++) _hitEnemy[i] = bank.Get("hitEnemy" + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        _coinCollectSound = bank.Get("coinCollect");
        _startGongSound = bank.Get("startGong");
        _startFatalitySound = bank.Get("startFatality");
        _endFatalitySound = bank.Get("endFatality");
        // Two similar bank names: "coin" is the reward sound, while "coinCollect" above is the one
        // for a soul picked up during a run.
        _gotItemCoinSound = bank.Get("coin");
        _gotItemItemSound = bank.Get("gotItemItem");
        _gotItemBeltSound = bank.Get("gotItemBelt");
        _missionCompleteSound = bank.Get("missionComplete");
        _itemScrollSound = bank.Get("itemScroll");
        _tapSound = bank.Get("tap");
    }

    /// <summary>The sound of a strike, by weapon category; outside a run nothing plays.</summary>
    public void HitSound(bool isFist, bool isMiss, bool isCoin, string currentIdWeapon)
    {
        if (!this.Game.Run!.gameStarted) return;
        // A strike that reaches a soul pickup counts as not landed: no rumble, no body hit, and
        // fists play their miss sound.
        bool landed = !isCoin && !isMiss;
        if (landed) Save.PadRumble.Landed();
        AudioClip? clip;
        switch (currentIdWeapon)
        {
            // Fists have separate hit and miss clips and finish here. The other categories play
            // one clip either way, and a landed blow adds the body hit on the enemies' source: a
            // landed "Axe" gives two sounds, a missed one gives one.
            case "Fist": Sound(landed ? _fistHitSound : _fistMissSound); return;
            case "Dagger": clip = _daggerSound; break;
            case "Axe": clip = _axeSound; break;
            case "Spear": clip = _spearSound; break;
            case "Sword1h":
            case "Sword2h": clip = _swordMissSound; break;
            default: return;
        }
        Sound(clip);
        if (landed) Enemy(_bodyHit);
    }

    /// <summary>
    /// Both bounds are included, so the draw covers indices 0 to 3.
    /// </summary>
    public void GotHit() => Enemy(_hitEnemy[Rng.Int(0, 3)]);
    public void CoinCollectSound() => Sound(_coinCollectSound);
    public void StartGongSound() => Sound(_startGongSound);
    public void StartFatalitySound() => Sound(_startFatalitySound);
    public void EndFatalitySound() => Sound(_endFatalitySound);
    public void GotItemCoinSound() => Sound(_gotItemCoinSound);
    public void GotItemItemSound() => Sound(_gotItemItemSound);
    public void GotItemBeltSound() => Sound(_gotItemBeltSound);
    public void MissionCompletedSound() => Sound(_missionCompleteSound);
    public void ItemScrollSound() => Sound(_itemScrollSound);
    public void TapSound() => Sound(_tapSound);

    /// <summary>The very first run of the first launch starts without the gong.</summary>
    public void OnGameStart()
    {
        var match = this.Game.Run!;
        if (match.firstStart)
        {
            match.EndFirstStart();
            return;
        }
        StartGongSound();
    }

    public void OnGameOver() => StartGongSound();

    protected override void Update()
    {
        bool soundOn = settings == null || settings.Sound;
        bool musicOn = settings == null || settings.Music;
        SetMute(_soundSource, !soundOn);
        SetMute(_enemySource, !soundOn);
        SetMute(_mainBackgroundMusic, !musicOn);
        // Read once, before the first scaling below. Read again each frame, the scaling would
        // compound: 0.8 at level 50 would become 0.4, then 0.2. A source still missing at this
        // point is recorded as 1.
        if (baseVolumes == null)
            baseVolumes = [_soundSource?.Volume ?? 1f, _enemySource?.Volume ?? 1f, _mainBackgroundMusic?.Volume ?? 1f];
        // Levels are percentages: 50 halves the source's own volume, and without settings it stays
        // unchanged.
        float sound = settings == null ? 1f : settings.SoundVolume / 100f;
        float music = settings == null ? 1f : settings.MusicVolume / 100f;
        SetVolume(_soundSource, baseVolumes[0] * sound);
        SetVolume(_enemySource, baseVolumes[1] * sound);
        SetVolume(_mainBackgroundMusic, baseVolumes[2] * music);
    }

    /// <summary>The sources' own volumes, which the player's volume levels scale.</summary>
    float[]? baseVolumes;

    static void SetVolume(AudioSource? source, float volume)
    {
        // Exact comparison is enough, because unchanged inputs give the same product each frame.
        if (source != null && source.Volume != volume) source.Volume = volume;
    }

    static void SetMute(AudioSource? source, bool mute)
    {
        if (source != null && source.Mute != mute) source.Mute = mute;
    }

    void Sound(AudioClip? clip)
    {
        if (clip != null) _soundSource?.PlayOneShot(clip);
    }

    void Enemy(AudioClip? clip)
    {
        if (clip != null) _enemySource?.PlayOneShot(clip);
    }
}
