/*
 * Turns recorded input frames into lines of JSON and back. Writer compares each frame with a copy
 * of the one before and writes what changed; Reader applies each line to one frame that it keeps
 * between calls, so lines must be read in the order they were written, starting with the first,
 * which carries the full state. LineSource cuts a stream into the byte lines that Reader.Read
 * takes. Both directions share the field names and the key names, so a name changed here changes
 * what can be read from existing recordings. Spans handed out by Writer and LineSource point into
 * reused buffers.
 */
using System.Buffers;
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Deadstack.Engine.Input;

namespace Deadstack.Desktop.Replay;

/// <summary>
/// One frame of a recording as a line of JSON: "dt" always, and of the input only what differs from the
/// frame before ("p" pointer, "hold", "press", "release", "keys" held, "down", "up", "axes", "screen"),
/// plus "fp", the state fingerprint after the frame, on every <see cref="CheckEvery"/>th frame.
/// </summary>
internal static class FrameLines
{
    public const int CheckEvery = 60;
    public const int MaxLine = 64 * 1024;
    const int MaxAxes = 8, MaxAxisName = 64;
    /// <summary>
    /// Bounds for Reader: "dt" lies in 0..1, pointer coordinates in -100000..100000 and screen
    /// sides in 1..100000, ends included.
    /// </summary>
    const float MaxDelta = 1f, MaxScreen = 100_000f;

    static readonly JsonEncodedText Dt = JsonEncodedText.Encode("dt"), Pointer = JsonEncodedText.Encode("p"),
        Hold = JsonEncodedText.Encode("hold"), Press = JsonEncodedText.Encode("press"), Release = JsonEncodedText.Encode("release"),
        Keys = JsonEncodedText.Encode("keys"), Down = JsonEncodedText.Encode("down"), Up = JsonEncodedText.Encode("up"),
        Axes = JsonEncodedText.Encode("axes"), Screen = JsonEncodedText.Encode("screen"), Fingerprint = JsonEncodedText.Encode("fp");

    /// <summary>
    /// Indexed by key value. It must stand above KeyNameBytes, because static fields are
    /// initialised in textual order and the byte table is built from this one.
    /// </summary>
    static readonly JsonEncodedText[] KeyNames = BuildKeyNames();
    static readonly byte[][] KeyNameBytes = Array.ConvertAll(KeyNames, k => k.EncodedUtf8Bytes.ToArray());

    /// <summary>
    /// Names come from the Key enum's own member names, so renaming a member makes lines that hold
    /// the old name unreadable. A value without a member gets its number as its name.
    /// </summary>
    static JsonEncodedText[] BuildKeyNames()
    {
        var names = new JsonEncodedText[InputState.KeyCount];
        for (int i = 0; i < names.Length; i++) names[i] = JsonEncodedText.Encode(((Key)i).ToString());
        return names;
    }

    /// <summary>Writes frame lines into one reused buffer.</summary>
    public sealed class Writer
    {
        readonly ArrayBufferWriter<byte> buffer = new(512);
        readonly Utf8JsonWriter json;
        /// <summary>
        /// Holds a copy of the last frame written, as the caller may reuse its own frame object.
        /// Until the first line is done, the first flag forces out the fields that are otherwise
        /// compared, giving Reader a complete starting state.
        /// </summary>
        readonly InputFrame previous = new();
        bool first = true;

        public Writer() => json = new Utf8JsonWriter(buffer);

        /// <summary>The line for <paramref name="frame"/> (with its newline), valid until the next call.</summary>
        public ReadOnlySpan<byte> Line(InputFrame frame, float delta, ulong? fingerprint)
        {
            // Rewinds the same memory, which is why the span from the previous call stops being
            // valid here.
            buffer.ResetWrittenCount();
            json.Reset(buffer);
            json.WriteStartObject();
            json.WriteNumber(Dt, delta);
            if (first || frame.pointerPosition != previous.pointerPosition) Pair(Pointer, frame.pointerPosition);
            if (first || frame.pointerHeld != previous.pointerHeld) json.WriteBoolean(Hold, frame.pointerHeld);
            // Press, release, down and up belong to a single frame: they are written when set, not
            // when changed, and Reader takes their absence as false or empty.
            if (frame.pointerPressed) json.WriteBoolean(Press, true);
            if (frame.pointerReleased) json.WriteBoolean(Release, true);
            // An empty list has to be written here, since leaving "keys" out means that the held
            // keys are unchanged; without it the last key let go would stay held on replay.
            if (first || !InputFrame.SameKeys(frame.keysHeld, previous.keysHeld)) KeyList(Keys, frame.keysHeld, always: true);
            KeyList(Down, frame.keysDown, always: false);
            KeyList(Up, frame.keysUp, always: false);
            // One changed axis writes the whole list again, because Reader drops the axes a list
            // leaves out.
            if (first || !InputFrame.SameAxes(frame.axes, previous.axes))
            {
                json.WriteStartObject(Axes);
                foreach (var (name, value) in frame.axes) json.WriteNumber(name, value);
                json.WriteEndObject();
            }
            if (first || frame.screenSize != previous.screenSize) Pair(Screen, frame.screenSize);
            if (fingerprint is { } fp)
            {
                // Padded to 16 digits, the exact length Reader demands: 255 becomes
                // 00000000000000ff.
                Span<char> hex = stackalloc char[16];
                fp.TryFormat(hex, out _, "x16", CultureInfo.InvariantCulture);
                json.WriteString(Fingerprint, hex);
            }
            json.WriteEndObject();
            // The JSON writer holds bytes back until it is flushed, so this must come before the
            // newline is put into the buffer directly. Newlines inside strings are escaped, so
            // this one is the line's only one.
            json.Flush();
            buffer.GetSpan(1)[0] = (byte)'\n';
            buffer.Advance(1);
            previous.CopyFrom(frame);
            first = false;
            return buffer.WrittenSpan;
        }

        void Pair(JsonEncodedText name, Vector2 v)
        {
            json.WriteStartArray(name);
            json.WriteNumberValue(v.X);
            json.WriteNumberValue(v.Y);
            json.WriteEndArray();
        }

        void KeyList(JsonEncodedText name, bool[] keys, bool always)
        {
            // Starts at the first key that is set. With none, the index is -1: an optional list is
            // skipped, and a required one passes over the loop and comes out as [].
            int i = Array.IndexOf(keys, true);
            if (i < 0 && !always) return;
            json.WriteStartArray(name);
            for (; i >= 0 && i < keys.Length; i++) if (keys[i]) json.WriteStringValue(KeyNames[i]);
            json.WriteEndArray();
        }
    }

    /// <summary>
    /// Reads frame lines one after another into one frame (each line changes what it names). A line that is
    /// not a valid frame ends the readable part: <see cref="Read"/> returns false and <see cref="problem"/> says why.
    /// </summary>
    public sealed class Reader
    {
        /// <summary>
        /// Carries held keys, pointer, axes and screen size from line to line. Parse changes it
        /// field by field, so after a failed Read it can hold part of the bad line.
        /// </summary>
        public readonly InputFrame frame = new();
        public float delta;
        /// <summary>The fingerprint the recording had after this frame, when it kept one.</summary>
        public ulong? fingerprint;
        /// <summary>
        /// Set on failure and not cleared by a later success, so go by the result of Read.
        /// </summary>
        public string? problem;

        public bool Read(ReadOnlySpan<byte> line)
        {
            // Malformed JSON raises JsonException, the checks below raise FormatException, and
            // text that cannot be decoded raises InvalidOperationException. Other exceptions pass
            // through to the caller.
            try
            {
                Parse(line);
                return true;
            }
            catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
            {
                problem = e.Message;
                return false;
            }
        }

        void Parse(ReadOnlySpan<byte> line)
        {
            var r = new Utf8JsonReader(line);
            Expect(ref r, JsonTokenType.StartObject);
            // Single-frame fields and the fingerprint start empty on each line; the rest keeps its
            // value from earlier lines.
            frame.pointerPressed = frame.pointerReleased = false;
            Array.Clear(frame.keysDown);
            Array.Clear(frame.keysUp);
            fingerprint = null;
            bool hasDelta = false;
            while (true)
            {
                // The result can be ignored: the reader was given the whole line as its final
                // block, so a line that stops early throws instead of returning false, and the
                // loop cannot spin.
                r.Read();
                if (r.TokenType == JsonTokenType.EndObject) break;
                if (r.TokenType != JsonTokenType.PropertyName) throw new FormatException("a field name was expected");
                if (r.ValueTextEquals(Dt.EncodedUtf8Bytes))
                {
                    delta = Number(ref r, 0f, MaxDelta, "dt");
                    hasDelta = true;
                }
                else if (r.ValueTextEquals(Pointer.EncodedUtf8Bytes)) frame.pointerPosition = ReadPair(ref r, -MaxScreen, MaxScreen, "p");
                else if (r.ValueTextEquals(Screen.EncodedUtf8Bytes)) frame.screenSize = ReadPair(ref r, 1f, MaxScreen, "screen");
                else if (r.ValueTextEquals(Hold.EncodedUtf8Bytes)) frame.pointerHeld = Flag(ref r, "hold");
                else if (r.ValueTextEquals(Press.EncodedUtf8Bytes)) frame.pointerPressed = Flag(ref r, "press");
                else if (r.ValueTextEquals(Release.EncodedUtf8Bytes)) frame.pointerReleased = Flag(ref r, "release");
                else if (r.ValueTextEquals(Keys.EncodedUtf8Bytes)) ReadKeys(ref r, frame.keysHeld, "keys");
                else if (r.ValueTextEquals(Down.EncodedUtf8Bytes)) ReadKeys(ref r, frame.keysDown, "down");
                else if (r.ValueTextEquals(Up.EncodedUtf8Bytes)) ReadKeys(ref r, frame.keysUp, "up");
                else if (r.ValueTextEquals(Axes.EncodedUtf8Bytes)) ReadAxes(ref r);
                else if (r.ValueTextEquals(Fingerprint.EncodedUtf8Bytes))
                {
                    Expect(ref r, JsonTokenType.String);
                    // The length is tested on raw bytes, and the hex style accepts no sign, spaces
                    // or 0x prefix, so exactly 16 hex digits pass.
                    if (r.ValueIsEscaped || r.ValueSpan.Length != 16
                        || !ulong.TryParse(r.ValueSpan, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var fp))
                        throw new FormatException("\"fp\" is not a fingerprint");
                    fingerprint = fp;
                }
                else throw new FormatException($"unknown field \"{r.GetString()}\"");
            }
            if (!hasDelta) throw new FormatException("the frame has no \"dt\"");
        }

        static void Expect(ref Utf8JsonReader r, JsonTokenType type)
        {
            if (!r.Read() || r.TokenType != type) throw new FormatException($"{type} expected");
        }

        static float Number(ref Utf8JsonReader r, float min, float max, string field)
        {
            Expect(ref r, JsonTokenType.Number);
            // Written as a negated range test so that NaN, for which both comparisons are false,
            // is refused along with infinity.
            if (!r.TryGetSingle(out float v) || !(v >= min && v <= max)) throw new FormatException($"\"{field}\" is out of range");
            return v;
        }

        static bool Flag(ref Utf8JsonReader r, string field)
        {
            if (!r.Read() || (r.TokenType != JsonTokenType.True && r.TokenType != JsonTokenType.False)) throw new FormatException($"\"{field}\" is not true or false");
            return r.TokenType == JsonTokenType.True;
        }

        static Vector2 ReadPair(ref Utf8JsonReader r, float min, float max, string field)
        {
            Expect(ref r, JsonTokenType.StartArray);
            // C# evaluates arguments from left to right, so the first number becomes X. A third
            // number fails the EndArray check.
            var v = new Vector2(Number(ref r, min, max, field), Number(ref r, min, max, field));
            Expect(ref r, JsonTokenType.EndArray);
            return v;
        }

        static void ReadKeys(ref Utf8JsonReader r, bool[] into, string field)
        {
            // A list replaces the earlier state as a whole, so a key it does not name is up. A
            // name given twice does no harm.
            Array.Clear(into);
            Expect(ref r, JsonTokenType.StartArray);
            while (r.Read() && r.TokenType == JsonTokenType.String)
            {
                int k = KeyIndex(ref r);
                if (k < 0) throw new FormatException($"\"{field}\" names an unknown key \"{r.GetString()}\"");
                into[k] = true;
            }
            // The loop stops at the first token that is not a string; only the closing bracket is
            // a proper end, so [ "A", 1 ] is refused.
            if (r.TokenType != JsonTokenType.EndArray) throw new FormatException($"\"{field}\" is not a list of key names");
        }

        static int KeyIndex(ref Utf8JsonReader r)
        {
            // The search starts at 1, so the name of key 0 counts as unknown. The UTF-8 bytes are
            // compared in place, without making a string for each key.
            for (int i = 1; i < KeyNameBytes.Length; i++)
                if (r.ValueTextEquals(KeyNameBytes[i])) return i;
            return -1;
        }

        /// <summary>
        /// Overwrites the list by position. After three axes, a line naming one replaces the first
        /// entry and RemoveRange drops the other two; n never exceeds the list's count, as each
        /// name either replaces an entry or adds one.
        /// </summary>
        void ReadAxes(ref Utf8JsonReader r)
        {
            var axes = frame.axes;
            Expect(ref r, JsonTokenType.StartObject);
            int n = 0;
            while (r.Read() && r.TokenType == JsonTokenType.PropertyName)
            {
                if (r.ValueSpan.Length > MaxAxisName || ++n > MaxAxes) throw new FormatException("\"axes\" holds too many or too long names");
                // The names repeat frame after frame: keep the string already read when it is the same.
                string name = n - 1 < axes.Count && r.ValueTextEquals(axes[n - 1].name) ? axes[n - 1].name : r.GetString()!;
                float v = Number(ref r, -1f, 1f, "axes");
                if (n - 1 < axes.Count) axes[n - 1] = (name, v);
                else axes.Add((name, v));
            }
            if (r.TokenType != JsonTokenType.EndObject) throw new FormatException("\"axes\" is not an object of numbers");
            axes.RemoveRange(n, axes.Count - n);
        }
    }

    /// <summary>Reads lines of at most <paramref name="max"/> bytes; a last line without its newline is a cut-off one.</summary>
    public sealed class LineSource(Stream stream)
    {
        readonly byte[] chunk = new byte[64 * 1024];
        /// <summary>
        /// Bytes from start up to end are read from the stream but not yet handed out; they carry
        /// over to the next call.
        /// </summary>
        int start, end;
        /// <summary>
        /// Collects a line that may span several chunks. It is reused, so the text from Next is
        /// valid only until the next call.
        /// </summary>
        byte[] line = new byte[1024];
        public int lineNumber { get; private set; }

        public enum Result { Line, End, CutOff, TooLong }

        /// <summary>
        /// The limit leaves out the newline, so a line of exactly max bytes passes. After TooLong
        /// the position is not moved beyond the line, so another call does not pick up at the
        /// following one.
        /// </summary>
        public Result Next(int max, out ReadOnlySpan<byte> text)
        {
            int length = 0;
            text = default;
            while (true)
            {
                if (start == end)
                {
                    start = 0;
                    end = stream.Read(chunk, 0, chunk.Length);
                    // Bytes already collected mean that the stream ended inside a line; with none
                    // it ended cleanly after a newline, or was empty.
                    if (end == 0) return length == 0 ? Result.End : Result.CutOff;
                }
                int nl = Array.IndexOf(chunk, (byte)'\n', start, end - start);
                int take = (nl < 0 ? end : nl) - start;
                if (length + take > max) return Result.TooLong;
                // At least doubles, or jumps straight to the size needed: from 1024, a need of
                // 1500 gives 2048 and a need of 3000 gives 3000.
                if (length + take > line.Length) Array.Resize(ref line, Math.Max(line.Length * 2, length + take));
                Array.Copy(chunk, start, line, length, take);
                length += take;
                start += take;
                if (nl >= 0)
                {
                    // Steps over the newline, which is not part of the text. The number counts
                    // finished lines, so it is 1 once the first has been returned.
                    start++;
                    lineNumber++;
                    text = line.AsSpan(0, length);
                    return Result.Line;
                }
            }
        }
    }

    /// <summary>
    /// Bytes that are not valid UTF-8 become replacement characters instead of throwing.
    /// </summary>
    public static string Text(ReadOnlySpan<byte> bytes) => Encoding.UTF8.GetString(bytes);
}
