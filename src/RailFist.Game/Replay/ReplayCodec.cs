/*
 * Packs a Replay into a checksummed byte array and rebuilds one from such bytes, giving a reason
 * for each refusal. TryLoad checks the file's size and hands its bytes to TryRead, which tests the
 * magic, format and checksum before it parses any field. The fields carry no tags, so Write and
 * TryRead must name them in the same order and with the same encodings. The input is inflated last
 * and each event in it decoded once. Incompatible is a separate question for the caller, since
 * TryRead accepts a replay from another version or machine kind.
 */
using System.IO.Compression;
using System.Text;

namespace RailFist.Game.Replay;

/// <summary>
/// The replay file: "RFRP", a format number, the start, the outcome the run claims, the input (deflated)
/// and a CRC-32 of everything before it. A damaged or cut file, or one of another format, is refused
/// with a reason: a replay is played whole or not at all.
/// </summary>
public static class ReplayCodec
{
    /// <summary>
    /// Raise this when the layout changes: TryRead accepts only an equal number, so files of the
    /// earlier layout are then refused by format instead of being misread.
    /// </summary>
    public const byte FormatVersion = 1;
    static readonly byte[] magic = "RFRP"u8.ToArray();
    /// <summary>No file of ours comes near this: a larger one is refused before it is read.</summary>
    public const int MaxFileBytes = 4 << 20;
    /// <summary>The input of about a day of play at 60 frames a second, unpacked.</summary>
    public const int MaxEventBytes = 32 << 20;
    public const int MaxPrefs = 4096;

    public static byte[] Write(Replay r)
    {
        using var body = new MemoryStream();
        using (var w = new BinaryWriter(body, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(magic);
            w.Write(FormatVersion);
            w.Write(r.GameVersion);
            w.Write(r.Architecture);
            w.Write(r.Fps);
            w.Write7BitEncodedInt(r.ScreenWidth);
            w.Write7BitEncodedInt(r.ScreenHeight);
            w.Write(r.Seed);
            w.Write(r.WallStartTicks);
            w.Write((byte)r.Pilot);
            w.Write(r.PilotSeed);
            w.Write(r.PilotLessonDelay);
            w.Write7BitEncodedInt(r.Prefs.Count);
            foreach (var p in r.Prefs)
            {
                w.Write(p.Key);
                w.Write(p.Kind);
                if (p.Kind == 0) w.Write(p.Int);
                else if (p.Kind == 1) w.Write(p.Float);
                else w.Write(p.Text);
            }
            w.Write7BitEncodedInt(r.RunStartFrame);
            w.Write7BitEncodedInt(r.EndFrame);
            // Bit 0 is Endless and bit 1 is Won, so a won run that is not endless writes 2.
            w.Write((byte)((r.Claimed.Endless ? 1 : 0) | (r.Claimed.Won ? 2 : 0)));
            w.Write(r.Claimed.Score);
            w.Write(r.Claimed.Kills);
            w.Write(r.Claimed.Belt);
            // The unpacked length goes first so that TryRead can check it and size the array
            // before inflating.
            w.Write7BitEncodedInt(r.Events.Length);
            using var packed = new MemoryStream();
            // The deflate stream must be disposed before packed.Length is read, because disposal
            // writes out its last block; leaveOpen keeps packed usable afterwards.
            using (var deflate = new DeflateStream(packed, CompressionLevel.SmallestSize, leaveOpen: true)) deflate.Write(r.Events);
            w.Write7BitEncodedInt((int)packed.Length);
            w.Write(packed.GetBuffer(), 0, (int)packed.Length);
        }
        // Taken after the writer is disposed, so its bytes are all in body. GetBuffer can be
        // longer than what was written, hence the slice to Length.
        uint crc = Crc32.Of(body.GetBuffer().AsSpan(0, (int)body.Length));
        body.Write(BitConverter.GetBytes(crc));
        return body.ToArray();
    }

    /// <summary>Reads a replay file (at most <see cref="MaxFileBytes"/>); null with the reason when it is missing, unreadable or not a whole replay.</summary>
    public static Replay? TryLoad(string path, out string? error)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) { error = "no such file"; return null; }
            // Checked before ReadAllBytes, so an oversized file is never loaded into memory.
            if (info.Length > MaxFileBytes) { error = $"the file is {info.Length} bytes, more than a replay's {MaxFileBytes}"; return null; }
            return TryRead(File.ReadAllBytes(path), out error);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = "cannot be read: " + e.Message;
            return null;
        }
    }

    /// <summary>Reads a replay; null with the reason when the bytes are not a whole replay this build can play.</summary>
    public static Replay? TryRead(ReadOnlySpan<byte> bytes, out string? error)
    {
        error = null;
        if (bytes.Length > MaxFileBytes) { error = $"the file is {bytes.Length} bytes, more than a replay's {MaxFileBytes}"; return null; }
        // The shortest input let through is 4 + 1 + 4 = 9 bytes (magic, format, checksum), which
        // keeps the slices below in range.
        if (bytes.Length < magic.Length + 1 + 4 || !bytes[..magic.Length].SequenceEqual(magic)) { error = "not a replay file"; return null; }
        // Comes before the checksum so that a file of another format is reported as such and not
        // as damaged.
        if (bytes[magic.Length] != FormatVersion) { error = $"a replay of format {bytes[magic.Length]}; this game reads format {FormatVersion}"; return null; }
        var body = bytes[..^4];
        uint stored = BitConverter.ToUInt32(bytes[^4..]);
        if (Crc32.Of(body) != stored) { error = "the replay is damaged or cut (its checksum does not match)"; return null; }
        try
        {
            using var w = new BinaryReader(new MemoryStream(body.ToArray()), Encoding.UTF8);
            // Steps over the magic and format byte, both already checked.
            w.ReadBytes(magic.Length + 1);
            var r = new Replay
            {
                GameVersion = w.ReadString(),
                Architecture = w.ReadString(),
                Fps = w.ReadSingle(),
                ScreenWidth = w.Read7BitEncodedInt(),
                ScreenHeight = w.Read7BitEncodedInt(),
                Seed = w.ReadInt32(),
                WallStartTicks = w.ReadInt64(),
                Pilot = (ReplayPilot)w.ReadByte(),
                PilotSeed = w.ReadInt32(),
                PilotLessonDelay = w.ReadSingle(),
            };
            // Written as a negated range so that NaN, which fails both comparisons, is refused
            // too.
            if (!(r.Fps >= 1f && r.Fps <= 1000f)) { error = $"the replay's frame rate {r.Fps} is outside 1 to 1000"; return null; }
            if (r.ScreenWidth is < 1 or > 16384 || r.ScreenHeight is < 1 or > 16384) { error = "the replay's screen size is out of range"; return null; }
            if (r.Pilot > ReplayPilot.Human) { error = "the replay names an unknown player"; return null; }
            // Leaves 3650 days before DateTime's upper end, as the session's clock runs on from
            // this start.
            if (r.WallStartTicks < DateTime.MinValue.Ticks || r.WallStartTicks > DateTime.MaxValue.Ticks - TimeSpan.TicksPerDay * 3650) { error = "the replay's start time is out of range"; return null; }
            int prefs = w.Read7BitEncodedInt();
            if (prefs is < 0 or > MaxPrefs) { error = $"the replay holds {prefs} stored values, more than {MaxPrefs}"; return null; }
            for (int i = 0; i < prefs; i++)
            {
                string key = w.ReadString();
                byte kind = w.ReadByte();
                // The kind byte decides what follows it: four bytes for an int or float, or a
                // length-prefixed string. An unknown kind leaves no way to find the next field, so
                // it throws and the catch below turns that into a refusal.
                r.Prefs.Add(kind switch
                {
                    0 => new ReplayPref(key, 0, w.ReadInt32(), 0f, ""),
                    1 => new ReplayPref(key, 1, 0, w.ReadSingle(), ""),
                    2 => new ReplayPref(key, 2, 0, 0f, w.ReadString()),
                    _ => throw new InvalidDataException($"stored value {key} of unknown kind {kind}"),
                });
            }
            r.RunStartFrame = w.Read7BitEncodedInt();
            r.EndFrame = w.Read7BitEncodedInt();
            if (r.RunStartFrame < 0 || r.EndFrame < r.RunStartFrame) { error = "the replay's run frames are out of order"; return null; }
            byte flags = w.ReadByte();
            // Arguments are evaluated left to right, so the three reads take score, kills and belt
            // in the order Write put them.
            r.Claimed = new ReplayOutcome((flags & 1) != 0, (flags & 2) != 0, w.ReadInt32(), w.ReadInt32(), w.ReadInt32());
            int eventBytes = w.Read7BitEncodedInt();
            int packedBytes = w.Read7BitEncodedInt();
            // The claimed size is capped before the array of that size is allocated.
            if (eventBytes is < 0 or > MaxEventBytes || packedBytes < 0) { error = "the replay's input is larger than any run"; return null; }
            var packed = w.ReadBytes(packedBytes);
            // ReadBytes returns fewer bytes at the end of the stream instead of throwing, so the
            // length is compared. The position test refuses extra bytes after the input.
            if (packed.Length != packedBytes || w.BaseStream.Position != w.BaseStream.Length) { error = "the replay's input does not fill the file"; return null; }
            r.Events = new byte[eventBytes];
            using (var inflate = new DeflateStream(new MemoryStream(packed), CompressionMode.Decompress))
            {
                // Input shorter than claimed throws EndOfStreamException here, caught below; the
                // extra ReadByte finds input that is longer.
                inflate.ReadExactly(r.Events);
                if (inflate.ReadByte() != -1) { error = "the replay's input is longer than it says"; return null; }
            }
            // A bad event must be refused here, because ReplayEvents.LastFrame simply stops at one
            // and would take the rest as absent.
            if (ReplayEvents.Check(r.Events) is string bad) { error = "the replay's input is damaged: " + bad; return null; }
            return r;
        }
        catch (Exception e) when (e is EndOfStreamException or InvalidDataException or IOException or FormatException or ArgumentException)
        {
            error = "the replay is damaged: " + e.Message;
            return null;
        }
    }

    /// <summary>Why this build cannot prove the replay's run (another version or machine kind), or null.</summary>
    public static string? Incompatible(Replay r)
    {
        // Compared as exact text, so any difference in the version string counts as another
        // version.
        if (r.GameVersion != Replay.ThisVersion) return $"a replay of version {r.GameVersion}; this is version {Replay.ThisVersion}";
        if (r.Architecture != Replay.ThisArchitecture) return $"a replay made on {r.Architecture}; this machine is {Replay.ThisArchitecture}";
        return null;
    }
}

/// <summary>CRC-32 (IEEE), for the replay's check.</summary>
static class Crc32
{
    static readonly uint[] table = MakeTable();

    /// <summary>
    /// Entry i is byte i after eight shifts, low bit first, with the polynomial mixed in whenever a
    /// 1 drops out. For i = 128 only the eighth shift drops a 1, so the entry is 0xEDB88320 itself.
    /// </summary>
    static uint[] MakeTable()
    {
        var t = new uint[256];
        for (uint i = 0; i < 256; i++)
        {
            uint c = i;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[i] = c;
        }
        return t;
    }

    public static uint Of(ReadOnlySpan<byte> data)
    {
        // Starting from all ones makes leading zero bytes change the result. Empty data gives 0,
        // as the final inversion undoes the start.
        uint c = 0xFFFFFFFFu;
        foreach (byte b in data) c = table[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }
}
