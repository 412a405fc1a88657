namespace RailFist.Engine.Audio;

/// <summary>
/// The sound hub: the host's backend (silent until a host sets one) and a record of recent plays that
/// tests and the snapshot drain. The record is a fixed ring, so a game that never drains it neither
/// grows nor allocates; when it is full the oldest entries give way.
/// </summary>
public static class SoundHub
{
    public const int RecordCapacity = 256;

    static IAudioBackend backend = SilentAudioBackend.Instance;
    static readonly PlayedSound[] record = new PlayedSound[RecordCapacity];
    static int recordStart;
    static int recordCount;

    /// <summary>The device the sources play on. Setting null restores the silent backend.</summary>
    public static IAudioBackend Backend
    {
        get => backend;
        set => backend = value ?? SilentAudioBackend.Instance;
    }

    /// <summary>How many plays wait to be drained.</summary>
    public static int PendingPlays => recordCount;

    /// <summary>Moves the names of the clips played since the last drain into <paramref name="into"/>, oldest first.</summary>
    public static void DrainPlayed(List<string> into)
    {
        for (int i = 0; i < recordCount; i++) into.Add(record[(recordStart + i) % RecordCapacity].ClipName);
        ClearRecord();
    }

    /// <summary>Moves the plays since the last drain, with their sources, into <paramref name="into"/>, oldest first.</summary>
    public static void DrainPlayed(List<PlayedSound> into)
    {
        for (int i = 0; i < recordCount; i++) into.Add(record[(recordStart + i) % RecordCapacity]);
        ClearRecord();
    }

    /// <summary>Gets every clip ready on the backend ahead of its first play.</summary>
    public static void Prepare(IReadOnlyList<AudioClip> clips)
    {
        for (int i = 0; i < clips.Count; i++)
            if (clips[i] != null) backend.Prepare(clips[i]);
    }

    /// <summary>The host calls this once a frame.</summary>
    public static void Update() => backend.Update();

    /// <summary>Back to the silent backend with an empty record (tests, host shutdown). The old backend is disposed.</summary>
    public static void Reset()
    {
        var old = backend;
        backend = SilentAudioBackend.Instance;
        if (old != SilentAudioBackend.Instance) old.Dispose();
        ClearRecord();
    }

    internal static void Record(in PlayedSound played)
    {
        if (recordCount == RecordCapacity)
        {
            record[recordStart] = played;
            recordStart = (recordStart + 1) % RecordCapacity;
        }
        else record[(recordStart + recordCount++) % RecordCapacity] = played;
    }

    static void ClearRecord()
    {
        if (recordCount == 0) return;
        // Drop the references so drained clips and sources can be collected.
        Array.Clear(record);
        recordStart = 0;
        recordCount = 0;
    }
}
