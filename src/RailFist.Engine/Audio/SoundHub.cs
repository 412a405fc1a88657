namespace RailFist.Engine.Audio;

/// <summary>The sound hub's backend and record of one running game.</summary>
internal sealed class SoundHubState
{
    public IAudioBackend Backend = SilentAudioBackend.Instance;
    public readonly PlayedSound[] Record = new PlayedSound[SoundHub.RecordCapacity];
    public int RecordStart;
    public int RecordCount;
}

/// <summary>
/// The sound hub: the host's backend (silent until a host sets one) and a record of recent plays that
/// tests and the snapshot drain, one of each per running game (<see cref="Hosting.EngineContext"/>).
/// The record is a fixed ring, so a game that never drains it neither grows nor allocates; when it is
/// full the oldest entries give way.
/// </summary>
public static class SoundHub
{
    public const int RecordCapacity = 256;

    static SoundHubState S => Hosting.EngineContext.Current.Sound;

    /// <summary>The device the sources play on. Setting null restores the silent backend.</summary>
    public static IAudioBackend Backend
    {
        get => S.Backend;
        set => S.Backend = value ?? SilentAudioBackend.Instance;
    }

    /// <summary>How many plays wait to be drained.</summary>
    public static int PendingPlays => S.RecordCount;

    /// <summary>Moves the names of the clips played since the last drain into <paramref name="into"/>, oldest first.</summary>
    public static void DrainPlayed(List<string> into)
    {
        var s = S;
        for (int i = 0; i < s.RecordCount; i++) into.Add(s.Record[(s.RecordStart + i) % RecordCapacity].ClipName);
        ClearRecord(s);
    }

    /// <summary>Moves the plays since the last drain, with their sources, into <paramref name="into"/>, oldest first.</summary>
    public static void DrainPlayed(List<PlayedSound> into)
    {
        var s = S;
        for (int i = 0; i < s.RecordCount; i++) into.Add(s.Record[(s.RecordStart + i) % RecordCapacity]);
        ClearRecord(s);
    }

    /// <summary>Gets every clip ready on the backend ahead of its first play.</summary>
    public static void Prepare(IReadOnlyList<AudioClip> clips)
    {
        var backend = S.Backend;
        for (int i = 0; i < clips.Count; i++)
            if (clips[i] != null) backend.Prepare(clips[i]);
    }

    /// <summary>The host calls this once a frame.</summary>
    public static void Update() => S.Backend.Update();

    /// <summary>Back to the silent backend with an empty record (tests, host shutdown). The old backend is disposed.</summary>
    public static void Reset()
    {
        var s = S;
        var old = s.Backend;
        s.Backend = SilentAudioBackend.Instance;
        if (old != SilentAudioBackend.Instance) old.Dispose();
        ClearRecord(s);
    }

    internal static void Record(in PlayedSound played)
    {
        var s = S;
        if (s.RecordCount == RecordCapacity)
        {
            s.Record[s.RecordStart] = played;
            s.RecordStart = (s.RecordStart + 1) % RecordCapacity;
        }
        else s.Record[(s.RecordStart + s.RecordCount++) % RecordCapacity] = played;
    }

    static void ClearRecord(SoundHubState s)
    {
        if (s.RecordCount == 0) return;
        // Drop the references so drained clips and sources can be collected.
        Array.Clear(s.Record);
        s.RecordStart = 0;
        s.RecordCount = 0;
    }
}
