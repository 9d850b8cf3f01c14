using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace Serplex.Engine;

/// <summary>
/// Writes what a host gives the world, frame by frame, into one growing byte buffer: a compact op
/// stream that <see cref="InputTapeReader"/> plays back into another world. Values are written only
/// when they change, names once each, so steady play adds a few bytes per frame and allocates nothing
/// once the buffer has grown to the match's length.
/// </summary>
public sealed class InputTape : IInputListener
{
    /// <summary>At most this many distinct axis and button names in one recording.</summary>
    public const int MaxNames = 64;

    private byte[] buffer;
    private int length;
    private readonly string?[] names = new string?[MaxNames];
    private readonly float[] axisValues = new float[MaxNames];
    private int nameCount;
    private float lastDt = float.NaN, lastScale = float.NaN;
    private int lastWidth = -1, lastHeight = -1;
    private InputState? attached;

    public InputTape(int capacity = 256 * 1024) => buffer = new byte[Math.Max(64, capacity)];

    /// <summary>Bytes written so far.</summary>
    public int Length => length;
    /// <summary>Frames written so far.</summary>
    public int Frames { get; private set; }
    /// <summary>The written bytes (valid up to <see cref="Length"/>); the buffer stays the tape's.</summary>
    public ReadOnlySpan<byte> Bytes => buffer.AsSpan(0, length);

    /// <summary>Starts over on an empty tape, keeping the buffer.</summary>
    public void Clear()
    {
        length = 0;
        Frames = 0;
        Array.Clear(names);
        Array.Clear(axisValues);
        nameCount = 0;
        lastDt = lastScale = float.NaN;
        lastWidth = lastHeight = -1;
    }

    /// <summary>Notes the input's present state, then listens to it until <see cref="Detach"/>.</summary>
    public void Attach(InputState input)
    {
        ArgumentNullException.ThrowIfNull(input);
        input.DescribeHostState(this, b =>
        {
            int id = NameId(b);
            if (id < 0) return;
            Op(TapeOp.Held, 1);
            buffer[length++] = (byte)id;
        });
        var (p, held, inside) = input.PointerNext;
        Op(TapeOp.PointerState, 10);
        WriteVector(p);
        buffer[length++] = (byte)((held ? 1 : 0) | (inside ? 2 : 0));
        input.Listener = this;
        attached = input;
    }

    public void Detach()
    {
        if (attached != null && attached.Listener == this) attached.Listener = null;
        attached = null;
    }

    /// <summary>A call of the driver of a headless run (a page button it pressed, a rule it set).</summary>
    public void Call(byte code)
    {
        Op(TapeOp.Call, 1);
        buffer[length++] = code;
    }

    public void Axis(string name, float value)
    {
        int id = NameId(name);
        if (id < 0 || axisValues[id] == value) return;
        axisValues[id] = value;
        Op(TapeOp.Axis, 5);
        buffer[length++] = (byte)id;
        WriteFloat(value);
    }

    public void Button(string name, bool down)
    {
        int id = NameId(name);
        if (id < 0) return;
        Op(down ? TapeOp.ButtonDown : TapeOp.ButtonUp, 1);
        buffer[length++] = (byte)id;
    }

    public void Back() => Op(TapeOp.Back, 0);

    public void Typed(string text)
    {
        foreach (char c in text)
        {
            Op(TapeOp.Char, 2);
            BinaryPrimitives.WriteUInt16LittleEndian(buffer.AsSpan(length), c);
            length += 2;
        }
    }

    public void KeyDown(Key key, KeyModifiers mods)
    {
        Op(TapeOp.KeyDown, 2);
        buffer[length++] = (byte)key;
        buffer[length++] = (byte)mods;
    }

    public void Wheel(float dx, float dy)
    {
        Op(TapeOp.Wheel, 8);
        WriteVector(new Vector2(dx, dy));
    }

    public void Pointer(InputEventKind kind, Vector2 position)
    {
        Op(kind switch
        {
            InputEventKind.PointerDown => TapeOp.PointerDown,
            InputEventKind.PointerUp => TapeOp.PointerUp,
            _ => TapeOp.PointerMove,
        }, 8);
        WriteVector(position);
    }

    public void PointerInWindow(bool inside)
    {
        Op(TapeOp.InWindow, 1);
        buffer[length++] = inside ? (byte)1 : (byte)0;
    }

    public void Frame(float dt, int screenWidth, int screenHeight, float timeScale)
    {
        // Kept so that a pause made by something a replay does not have (a video, a platform card) still happens.
        if (BitConverter.SingleToInt32Bits(timeScale) != BitConverter.SingleToInt32Bits(lastScale))
        {
            lastScale = timeScale;
            Op(TapeOp.TimeScale, 4);
            WriteFloat(timeScale);
        }
        if (screenWidth != lastWidth || screenHeight != lastHeight)
        {
            lastWidth = screenWidth;
            lastHeight = screenHeight;
            Op(TapeOp.Screen, 8);
            BinaryPrimitives.WriteInt32LittleEndian(buffer.AsSpan(length), screenWidth);
            BinaryPrimitives.WriteInt32LittleEndian(buffer.AsSpan(length + 4), screenHeight);
            length += 8;
        }
        // Compared bit for bit: a frame time that merely looks equal would replay as another.
        if (BitConverter.SingleToInt32Bits(dt) == BitConverter.SingleToInt32Bits(lastDt))
        {
            Op(TapeOp.Frame, 0);
        }
        else
        {
            lastDt = dt;
            Op(TapeOp.FrameDt, 4);
            WriteFloat(dt);
        }
        Frames++;
    }

    private int NameId(string name)
    {
        for (int i = 0; i < nameCount; i++)
            if (string.Equals(names[i], name, StringComparison.Ordinal)) return i;
        int bytes = Encoding.UTF8.GetByteCount(name);
        // More names than a match has, or an absurd one: left out rather than breaking the tape.
        if (nameCount == MaxNames || bytes > InputTapeReader.MaxNameBytes) return -1;
        Op(TapeOp.Name, 2 + bytes);
        buffer[length++] = (byte)nameCount;
        buffer[length++] = (byte)bytes;
        length += Encoding.UTF8.GetBytes(name, buffer.AsSpan(length));
        names[nameCount] = name;
        return nameCount++;
    }

    private void Op(TapeOp op, int payload)
    {
        int need = length + 1 + payload;
        if (need > buffer.Length) Array.Resize(ref buffer, Math.Max(need, buffer.Length * 2));
        buffer[length++] = (byte)op;
    }

    private void WriteFloat(float v)
    {
        BinaryPrimitives.WriteSingleLittleEndian(buffer.AsSpan(length), v);
        length += 4;
    }

    private void WriteVector(Vector2 v)
    {
        WriteFloat(v.X);
        WriteFloat(v.Y);
    }
}

/// <summary>The ops of an <see cref="InputTape"/>.</summary>
internal enum TapeOp : byte
{
    Frame = 1,
    FrameDt = 2,
    Screen = 3,
    TimeScale = 4,
    Axis = 0x10,
    ButtonDown = 0x11,
    ButtonUp = 0x12,
    Back = 0x13,
    Char = 0x14,
    KeyDown = 0x15,
    Wheel = 0x16,
    PointerDown = 0x17,
    PointerMove = 0x18,
    PointerUp = 0x19,
    InWindow = 0x1A,
    Call = 0x1B,
    Held = 0x1C,
    PointerState = 0x1D,
    Name = 0x20,
}

/// <summary>
/// Plays an <see cref="InputTape"/> back into a world's input, one frame per call. Anything malformed
/// (an unknown op, a cut-off value, a name never defined, a number that is not finite, a screen out of
/// range) throws <see cref="InvalidDataException"/> with what was wrong.
/// </summary>
public sealed class InputTapeReader
{
    public const int MaxNameBytes = 64;
    private const int MaxScreen = 16384;

    private readonly ReadOnlyMemory<byte> tape;
    private int pos;
    private readonly string?[] names = new string?[InputTape.MaxNames];
    private float dt = 1f / 60;

    public InputTapeReader(ReadOnlyMemory<byte> tape) => this.tape = tape;

    /// <summary>The tape has no more frames.</summary>
    public bool AtEnd => pos >= tape.Length;
    /// <summary>Frames read so far.</summary>
    public int Frame { get; private set; }
    /// <summary>Screen size the next frame lays out for (0 until the tape says).</summary>
    public int ScreenWidth { get; private set; }
    public int ScreenHeight { get; private set; }
    /// <summary>Time scale the next frame starts at (NaN until the tape says).</summary>
    public float TimeScale { get; private set; } = float.NaN;

    /// <summary>
    /// Writes one frame's input into <paramref name="input"/>; false at the end of the tape. Driver calls
    /// go to <paramref name="call"/>.
    /// </summary>
    public bool Next(InputState input, out float frameDt, Action<byte>? call = null)
    {
        var s = tape.Span;
        frameDt = 0f;
        if (pos >= s.Length) return false;
        while (true)
        {
            if (pos >= s.Length) throw Bad("the last frame is cut off");
            var op = (TapeOp)s[pos++];
            switch (op)
            {
                case TapeOp.Frame:
                    frameDt = dt;
                    Frame++;
                    return true;
                case TapeOp.FrameDt:
                    dt = ReadFloat(s);
                    if (dt < 0f || dt > 10f) throw Bad($"frame time {dt} out of range");
                    frameDt = dt;
                    Frame++;
                    return true;
                case TapeOp.Screen:
                    ScreenWidth = ReadInt(s);
                    ScreenHeight = ReadInt(s);
                    if (ScreenWidth is < 1 or > MaxScreen || ScreenHeight is < 1 or > MaxScreen)
                        throw Bad($"screen {ScreenWidth} x {ScreenHeight} out of range");
                    break;
                case TapeOp.TimeScale:
                    TimeScale = ReadFloat(s);
                    if (TimeScale < 0f || TimeScale > 100f) throw Bad($"time scale {TimeScale} out of range");
                    break;
                case TapeOp.Axis:
                    {
                        var name = ReadName(s);
                        float v = ReadFloat(s);
                        if (v < -1f || v > 1f) throw Bad($"axis value {v} out of range");
                        input.SetAxis(name, v);
                        break;
                    }
                case TapeOp.ButtonDown: input.Press(ReadName(s)); break;
                case TapeOp.ButtonUp: input.Release(ReadName(s)); break;
                case TapeOp.Held: input.RestoreHeld(ReadName(s)); break;
                case TapeOp.Back: input.Back(); break;
                case TapeOp.Char:
                    Need(s, 2);
                    input.Type(((char)BinaryPrimitives.ReadUInt16LittleEndian(s[pos..])).ToString());
                    pos += 2;
                    break;
                case TapeOp.KeyDown:
                    {
                        Need(s, 2);
                        var key = (Key)s[pos++];
                        var mods = (KeyModifiers)s[pos++];
                        if (!Enum.IsDefined(key) || (mods & ~(KeyModifiers.Shift | KeyModifiers.Ctrl)) != 0) throw Bad("unknown key");
                        input.KeyDown(key, mods);
                        break;
                    }
                case TapeOp.Wheel:
                    {
                        var w = ReadVector(s);
                        input.Wheel(w.X, w.Y);
                        break;
                    }
                case TapeOp.PointerDown: input.PointerDown(ReadVector(s)); break;
                case TapeOp.PointerMove: input.PointerMove(ReadVector(s)); break;
                case TapeOp.PointerUp: input.PointerUp(ReadVector(s)); break;
                case TapeOp.PointerState:
                    {
                        var p = ReadVector(s);
                        Need(s, 1);
                        byte f = s[pos++];
                        input.RestoreHostState(p, (f & 1) != 0, (f & 2) != 0);
                        break;
                    }
                case TapeOp.InWindow:
                    Need(s, 1);
                    input.SetPointerInWindow(s[pos++] != 0);
                    break;
                case TapeOp.Call:
                    Need(s, 1);
                    call?.Invoke(s[pos++]);
                    break;
                case TapeOp.Name:
                    {
                        Need(s, 2);
                        int id = s[pos++], n = s[pos++];
                        if (id >= InputTape.MaxNames || names[id] != null) throw Bad("a name defined twice or out of range");
                        if (n == 0 || n > MaxNameBytes) throw Bad("a name of bad length");
                        Need(s, n);
                        names[id] = Encoding.UTF8.GetString(s.Slice(pos, n));
                        pos += n;
                        break;
                    }
                default:
                    throw Bad($"unknown entry {(byte)op} at byte {pos - 1}");
            }
        }
    }

    private string ReadName(ReadOnlySpan<byte> s)
    {
        Need(s, 1);
        int id = s[pos++];
        return (id < names.Length ? names[id] : null) ?? throw Bad("a name used before it was defined");
    }

    private float ReadFloat(ReadOnlySpan<byte> s)
    {
        Need(s, 4);
        float v = BinaryPrimitives.ReadSingleLittleEndian(s[pos..]);
        pos += 4;
        if (!float.IsFinite(v)) throw Bad("a number that is not finite");
        return v;
    }

    private int ReadInt(ReadOnlySpan<byte> s)
    {
        Need(s, 4);
        int v = BinaryPrimitives.ReadInt32LittleEndian(s[pos..]);
        pos += 4;
        return v;
    }

    private Vector2 ReadVector(ReadOnlySpan<byte> s)
    {
        var v = new Vector2(ReadFloat(s), ReadFloat(s));
        if (MathF.Abs(v.X) > 1e6f || MathF.Abs(v.Y) > 1e6f) throw Bad("a position out of range");
        return v;
    }

    private void Need(ReadOnlySpan<byte> s, int n)
    {
        if (pos + n > s.Length) throw Bad("cut off in the middle of an entry");
    }

    private InvalidDataException Bad(string what) => new($"input of frame {Frame + 1}: {what}");
}
