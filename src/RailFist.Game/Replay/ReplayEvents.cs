using System.Buffers.Binary;
using System.Numerics;
using RailFist.Engine.Input;

namespace RailFist.Game.Replay;

/// <summary>
/// The input of a session as bytes: each event is the frames since the last one (a 7-bit number), its
/// kind and what it carries. Touches and the wheel keep their exact floats, so the played frame is the
/// recorded one bit for bit.
/// </summary>
public static class ReplayEvents
{
    public const byte Touch = 1, KeyDown = 2, Wheel = 3, Screen = 4, Focus = 5;
    /// <summary>The most bytes one event takes.</summary>
    public const int MaxEventBytes = 5 + 1 + 12;

    /// <summary>Writes one event into <paramref name="to"/>; returns the bytes written.</summary>
    public static int Write(Span<byte> to, int frameDelta, byte kind, float a = 0f, float b = 0f, float c = 0f, int n = 0, int m = 0)
    {
        int at = Write7Bit(to, (uint)frameDelta);
        to[at++] = kind;
        switch (kind)
        {
            case Touch:
                BinaryPrimitives.WriteSingleLittleEndian(to[at..], a); at += 4;
                BinaryPrimitives.WriteSingleLittleEndian(to[at..], b); at += 4;
                break;
            case KeyDown:
            case Focus:
                to[at++] = (byte)n;
                break;
            case Wheel:
                BinaryPrimitives.WriteSingleLittleEndian(to[at..], a); at += 4;
                BinaryPrimitives.WriteSingleLittleEndian(to[at..], b); at += 4;
                BinaryPrimitives.WriteSingleLittleEndian(to[at..], c); at += 4;
                break;
            case Screen:
                at += Write7Bit(to[at..], (uint)n);
                at += Write7Bit(to[at..], (uint)m);
                break;
        }
        return at;
    }

    static int Write7Bit(Span<byte> to, uint v)
    {
        int i = 0;
        while (v >= 0x80) { to[i++] = (byte)(v | 0x80); v >>= 7; }
        to[i++] = (byte)v;
        return i;
    }

    /// <summary>One decoded event.</summary>
    public struct Event
    {
        public int Frame;
        public byte Kind;
        public float A, B, C;
        public int N, M;
    }

    /// <summary>Reads the event at <paramref name="at"/> (the frame counted on from <paramref name="lastFrame"/>); false at the end or on a bad byte.</summary>
    public static bool TryRead(ReadOnlySpan<byte> from, ref int at, int lastFrame, out Event e)
    {
        e = default;
        if (at >= from.Length || !TryRead7Bit(from, ref at, out uint delta) || at >= from.Length) return false;
        long frame = (long)lastFrame + delta;
        if (frame > int.MaxValue) return false;
        e.Frame = (int)frame;
        e.Kind = from[at++];
        switch (e.Kind)
        {
            case Touch:
                if (at + 8 > from.Length) return false;
                e.A = BinaryPrimitives.ReadSingleLittleEndian(from[at..]);
                e.B = BinaryPrimitives.ReadSingleLittleEndian(from[(at + 4)..]);
                at += 8;
                return float.IsFinite(e.A) && float.IsFinite(e.B);
            case KeyDown:
            case Focus:
                if (at >= from.Length) return false;
                e.N = from[at++];
                return e.Kind == Focus ? e.N <= 1 : e.N > 0 && e.N <= (int)Key.Back;
            case Wheel:
                if (at + 12 > from.Length) return false;
                e.A = BinaryPrimitives.ReadSingleLittleEndian(from[at..]);
                e.B = BinaryPrimitives.ReadSingleLittleEndian(from[(at + 4)..]);
                e.C = BinaryPrimitives.ReadSingleLittleEndian(from[(at + 8)..]);
                at += 12;
                return float.IsFinite(e.A) && float.IsFinite(e.B) && float.IsFinite(e.C);
            case Screen:
                if (!TryRead7Bit(from, ref at, out uint w) || !TryRead7Bit(from, ref at, out uint h)) return false;
                e.N = (int)w;
                e.M = (int)h;
                return w is >= 1 and <= 16384 && h is >= 1 and <= 16384;
            default:
                return false;
        }
    }

    static bool TryRead7Bit(ReadOnlySpan<byte> from, ref int at, out uint v)
    {
        v = 0;
        for (int shift = 0; shift < 35; shift += 7)
        {
            if (at >= from.Length) return false;
            byte b = from[at++];
            v |= (uint)(b & 0x7F) << shift;
            if ((b & 0x80) == 0) return true;
        }
        return false;
    }

    /// <summary>Null when every event reads, else where the input breaks.</summary>
    public static string? Check(ReadOnlySpan<byte> events)
    {
        int at = 0, frame = 0;
        while (at < events.Length)
        {
            int start = at;
            if (!TryRead(events, ref at, frame, out var e)) return $"a bad event at byte {start}";
            frame = e.Frame;
        }
        return null;
    }

    /// <summary>The frame of the last event (0 without any).</summary>
    public static int LastFrame(ReadOnlySpan<byte> events)
    {
        int at = 0, frame = 0;
        while (TryRead(events, ref at, frame, out var e)) frame = e.Frame;
        return frame;
    }

    /// <summary>Puts an event into the frame about to run.</summary>
    public static void Apply(in Event e, InputFrame frame)
    {
        switch (e.Kind)
        {
            case Touch: frame.TouchesBegan.Add(new Vector2(e.A, e.B)); break;
            case KeyDown: frame.KeysDown.Add((Key)e.N); break;
            case Wheel:
                frame.Wheel += e.A;
                frame.Pointer = new Vector2(e.B, e.C);
                break;
            case Screen:
                frame.ScreenWidth = e.N;
                frame.ScreenHeight = e.M;
                break;
        }
    }
}
