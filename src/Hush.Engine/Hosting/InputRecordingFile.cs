/*
 * Turns a recording into a compact byte array and back, and saves or loads that array on disk.
 * ToBytes writes a header, then the frames, then the state hash and an end mark; FromBytes walks
 * the same layout with a Reader whose cursor ReadFrame shares. Both directions carry the previous
 * frame along, starting from a default RecordedFrame, because a frame stores only its differences
 * from that one. The two sides must therefore agree on field order, widths and starting values,
 * and a change to any of these changes the format that InputRecording.Version numbers.
 */
using System.Text;

namespace Hush.Engine;

/// <summary>
/// Reads and writes input recordings (format in Hosting/README.md): a small binary file, little
/// endian, versioned, each frame storing only what changed since the one before. Anything wrong
/// with a file is a RecordingException with one line naming the file and the reason.
/// </summary>
public static class InputRecordingFile
{
    static readonly byte[] Magic = "HUSH-REC"u8.ToArray();
    static readonly byte[] EndMark = "END."u8.ToArray();
    /// <summary>A frame that ticks: its bits and its delta.</summary>
    const int MinFrameBytes = 5;

    /// <summary>
    /// The first byte of a frame. Tick and Held carry their values in the bit itself; each other
    /// bit says that a block of data follows. All eight bits are taken, so another field would need
    /// a wider mask and with it a new format version.
    /// </summary>
    [Flags]
    enum Bits : byte
    {
        Tick = 0x01, Held = 0x02, Pointer = 0x04, Keys = 0x08, Stick = 0x10, Text = 0x20, Screen = 0x40, Events = 0x80,
    }

    // ---------------------------------------------------------------- writing

    /// <summary>Writes the recording atomically (a temporary file renamed over the target).</summary>
    public static void Write(string path, InputRecording recording)
    {
        // The size error thrown inside this block leaves as it is, since RecordingException
        // derives directly from Exception and the filter below does not match it.
        try
        {
            // GetFullPath comes first so that a bare file name also yields a folder; the result is
            // null only for a root path, where there is nothing to create.
            string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (folder != null) Directory.CreateDirectory(folder);
            var bytes = ToBytes(recording);
            // Measured before the target is touched, against the same limit Read passes to
            // SafeFile.ReadAll, so an oversized session leaves an existing file alone.
            if (bytes.Length > SafeFile.MaxRecordingBytes)
                throw new RecordingException($"{path}: the session is {bytes.Length:N0} bytes long, more than the {SafeFile.MaxRecordingBytes:N0} a replay reads; not written");
            SafeFile.Replace(path, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new RecordingException($"{path}: cannot write the recording ({e.Message})", e);
        }
    }

    public static byte[] ToBytes(InputRecording recording)
    {
        using var ms = new MemoryStream();
        Write(ms, recording);
        return ms.ToArray();
    }

    static void Write(Stream stream, InputRecording r)
    {
        // BinaryWriter writes numbers little endian, matching the Reader's calls. Disposing it
        // flushes, and leaveOpen keeps the stream usable for the caller.
        using var w = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true);
        w.Write(Magic);
        w.Write((ushort)InputRecording.Version);
        w.Write(r.Seed);
        WriteString(w, r.Scene);
        WriteString(w, r.Build);
        // Counts have fixed widths: at most 255 flags and 65,535 stored values. The checked casts
        // throw an OverflowException instead of writing a wrapped count that would misalign
        // everything after it.
        w.Write(checked((byte)r.Flags.Count));
        foreach (var f in r.Flags) WriteString(w, f);
        w.Write(checked((ushort)r.Store.Count));
        foreach (var (k, v) in r.Store)
        {
            WriteString(w, k);
            w.Write(v);
        }
        w.Write(r.Frames.Count);
        // Must equal the frame FromBytes starts from. Calling new, not default, runs the
        // initialisers, so the arrays and text are non-null and the screen starts at 1280 by 720.
        var prev = new RecordedFrame();
        foreach (var f in r.Frames)
        {
            WriteFrame(w, f, prev);
            prev = f;
        }
        w.Write(r.EndHash);
        w.Write(EndMark);
    }

    /// <summary>
    /// Writes the mask, then only the blocks it announces. An unchanged frame takes 5 bytes (mask
    /// and delta); one that only moves a held pointer has mask 0x07 and takes 1 + 8 + 4 = 13.
    /// </summary>
    static void WriteFrame(BinaryWriter w, RecordedFrame f, RecordedFrame prev)
    {
        Bits bits = 0;
        if (f.Tick) bits |= Bits.Tick;
        if (f.PointerHeld) bits |= Bits.Held;
        if (f.Pointer != prev.Pointer) bits |= Bits.Pointer;
        // Compares contents, not references, so equal key lists in separate arrays cost nothing.
        // Order counts, which works because held keys are kept ascending.
        if (!f.Keys.AsSpan().SequenceEqual(prev.Keys)) bits |= Bits.Keys;
        if (f.Stick != prev.Stick) bits |= Bits.Stick;
        // Text and events belong to one frame and are not inherited: a clear bit reads back as
        // empty, so they are tested for presence, not for change.
        if (f.Text.Length > 0) bits |= Bits.Text;
        if (f.ScreenSize != prev.ScreenSize || f.DpiScale != prev.DpiScale
            || f.ViewportWidth != prev.ViewportWidth || f.ViewportHeight != prev.ViewportHeight) bits |= Bits.Screen;
        if (f.Events.Length > 0) bits |= Bits.Events;
        w.Write((byte)bits);
        // From here the order of the blocks is the file format. It differs from the order of the
        // bits, and ReadFrame must consume them in the same sequence.
        if ((bits & Bits.Events) != 0)
        {
            w.Write(checked((byte)f.Events.Length));
            foreach (var e in f.Events) w.Write((byte)e);
        }
        if ((bits & Bits.Pointer) != 0) { w.Write(f.Pointer.X); w.Write(f.Pointer.Y); }
        if ((bits & Bits.Keys) != 0)
        {
            w.Write(checked((byte)f.Keys.Length));
            foreach (int k in f.Keys) w.Write(k);
        }
        if ((bits & Bits.Stick) != 0) { w.Write(f.Stick.X); w.Write(f.Stick.Y); }
        if ((bits & Bits.Text) != 0) WriteString(w, f.Text);
        if ((bits & Bits.Screen) != 0)
        {
            w.Write(f.ScreenSize.X); w.Write(f.ScreenSize.Y); w.Write(f.DpiScale);
            w.Write(f.ViewportWidth); w.Write(f.ViewportHeight);
        }
        if (f.Tick) w.Write(f.Delta);
    }

    static void WriteString(BinaryWriter w, string s)
    {
        var bytes = Encoding.UTF8.GetBytes(s);
        // The length counts UTF-8 bytes, not characters, up to 65,535: "é" is stored with length
        // 2.
        w.Write(checked((ushort)bytes.Length));
        w.Write(bytes);
    }

    // ---------------------------------------------------------------- reading

    /// <summary>Reads a recording file; every fault is a one-line RecordingException naming the file.</summary>
    public static InputRecording Read(string path)
    {
        byte[] bytes;
        try
        {
            if (Directory.Exists(path)) throw new RecordingException($"{path}: is a folder, not a recording");
            bytes = SafeFile.ReadAll(path, SafeFile.MaxRecordingBytes);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            // Both types derive from IOException, so this handler has to stand before the general
            // one to give the plainer message.
            throw new RecordingException($"{path}: no such file", e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new RecordingException($"{path}: cannot read ({e.Message})", e);
        }
        return FromBytes(bytes, path);
    }

    /// <summary>
    /// The name is used only in error messages, so bytes that never came from a file can be read
    /// too.
    /// </summary>
    public static InputRecording FromBytes(byte[] bytes, string name)
    {
        var r = new Reader(bytes, name);
        if (bytes.Length == 0) throw r.Fail("empty file, not a recording");
        if (bytes.Length < Magic.Length || !bytes.AsSpan(0, Magic.Length).SequenceEqual(Magic))
            throw r.Fail("not a Hush input recording");
        // Skip does no bounds check; the length test above guarantees these bytes exist.
        r.Skip(Magic.Length);
        int version = r.U16("the header");
        // Checked before any later field is read, because the layout of the rest depends on the
        // version.
        if (version != InputRecording.Version)
            throw r.Fail($"recording format version {version}; this build reads version {InputRecording.Version}");
        int seed = r.I32("the header");
        string scene = r.Str("the header");
        if (scene.Length == 0) throw r.Fail("the header names no scene");
        string build = r.Str("the header");
        int flagCount = r.U8("the header");
        var flags = new List<string>(flagCount);
        for (int i = 0; i < flagCount; i++) flags.Add(r.Str("the header"));
        int storeCount = r.U16("the header");
        var store = new List<KeyValuePair<string, int>>(storeCount);
        for (int i = 0; i < storeCount; i++)
        {
            string key = r.Str("the stored values");
            store.Add(new(key, r.I32("the stored values")));
        }
        // The check below sets aside 12 bytes for the closing hash (8) and end mark (4). With 112
        // bytes left it accepts at most 1 + 100 / 5 = 21 frames.
        int frameCount = r.I32("the header");
        // A frame that ticks takes at least five bytes and only the last may do without a tick, so the
        // count is checked against what the file can hold before anything is allocated for it.
        if (frameCount < 0 || frameCount > 1 + (r.Remaining - 12) / MinFrameBytes) throw r.Fail($"frame count {frameCount} does not fit the file");
        var frames = new List<RecordedFrame>(frameCount);
        var prev = new RecordedFrame();
        for (int i = 0; i < frameCount; i++)
        {
            prev = ReadFrame(r, prev, i, frameCount);
            // A step without a tick is accepted only in last place and only with at least one
            // event.
            if (!prev.Tick && (i < frameCount - 1 || prev.Events.Length == 0))
                throw r.Fail($"frame {i + 1} of {frameCount}: a step without a frame time may only close the recording with host events");
            frames.Add(prev);
        }
        ulong hash = r.U64($"the end (after {frameCount} frames)");
        // Next does not report a short file itself, so the remaining length is tested first.
        if (r.Remaining < EndMark.Length || !r.Next(EndMark.Length).SequenceEqual(EndMark))
            throw r.Fail("cut short or damaged at the end (no end mark)");
        if (r.Remaining > 0) throw r.Fail($"{r.Remaining} unexpected bytes after the end");
        return new InputRecording { Seed = seed, Scene = scene, Build = build, Flags = flags, Store = store, Frames = frames, EndHash = hash };
    }

    /// <summary>
    /// Rebuilds a full frame by taking from prev whatever the mask does not announce. The index is
    /// zero-based and shown from one in messages.
    /// </summary>
    static RecordedFrame ReadFrame(Reader r, RecordedFrame prev, int index, int count)
    {
        string where = $"frame {index + 1} of {count}";
        var bits = (Bits)r.U8(where);
        var events = RecordedFrame.NoEvents;
        if ((bits & Bits.Events) != 0)
        {
            events = new AppEvent[r.U8(where)];
            for (int i = 0; i < events.Length; i++)
            {
                byte e = r.U8(where);
                if (e is < (byte)AppEvent.FocusLost or > (byte)AppEvent.Resumed) throw r.Fail($"{where}: unknown host event {e}");
                events[i] = (AppEvent)e;
            }
        }
        var pointer = prev.Pointer;
        if ((bits & Bits.Pointer) != 0) pointer = new Vector2(r.F32(where), r.F32(where));
        // Without the Keys bit the frame shares the previous frame's array, so a key array must
        // not be modified after reading.
        var keys = prev.Keys;
        if ((bits & Bits.Keys) != 0)
        {
            keys = new int[r.U8(where)];
            for (int i = 0; i < keys.Length; i++) keys[i] = r.I32(where);
        }
        var stick = prev.Stick;
        if ((bits & Bits.Stick) != 0) stick = new Vector2(r.F32(where), r.F32(where));
        string text = (bits & Bits.Text) != 0 ? r.Str(where) : "";
        var screen = prev.ScreenSize;
        float dpi = prev.DpiScale;
        int vw = prev.ViewportWidth, vh = prev.ViewportHeight;
        if ((bits & Bits.Screen) != 0)
        {
            screen = new Vector2(r.F32(where), r.F32(where));
            dpi = r.F32(where);
            vw = r.I32(where);
            vh = r.I32(where);
            // Written as a negated condition so that NaN, which fails every comparison, is refused
            // as well. Zero sizes pass, but the DPI scale must be above zero.
            if (!(screen.X >= 0 && screen.Y >= 0 && dpi > 0 && float.IsFinite(screen.X + screen.Y + dpi) && vw >= 0 && vh >= 0))
                throw r.Fail($"{where}: screen size {screen.X}x{screen.Y} at DPI scale {dpi} is not a screen");
        }
        bool tick = (bits & Bits.Tick) != 0;
        float delta = 0;
        if (tick)
        {
            delta = r.F32(where);
            // The negated range also refuses NaN. Zero and Time.MaxDelta themselves are accepted.
            if (!(delta >= 0 && delta <= Time.MaxDelta)) throw r.Fail($"{where}: delta {delta} is not a frame time");
        }
        // One sum tests four numbers: a NaN or an infinity in any of them leaves the total
        // non-finite.
        if (!float.IsFinite(pointer.X + pointer.Y + stick.X + stick.Y)) throw r.Fail($"{where}: pointer or stick is not a number");
        return new RecordedFrame
        {
            Tick = tick, Delta = delta, Events = events, Pointer = pointer, PointerHeld = (bits & Bits.Held) != 0,
            Keys = keys, Stick = stick, Text = text, ScreenSize = screen, DpiScale = dpi, ViewportWidth = vw, ViewportHeight = vh,
        };
    }

    /// <summary>A cursor over the file's bytes whose every read names what it was reading when the file ends.</summary>
    sealed class Reader(byte[] bytes, string name)
    {
        /// <summary>
        /// Index of the next unread byte. Reader is a class, so the advances made in ReadFrame are
        /// seen by FromBytes.
        /// </summary>
        int _at;

        public int Remaining => bytes.Length - _at;

        /// <summary>
        /// Returns the exception for the caller to throw, which lets the compiler see that the path
        /// ends there.
        /// </summary>
        public RecordingException Fail(string reason) => new($"{name}: {reason}");

        public void Skip(int n) => _at += n;

        /// <summary>
        /// Returns a view into the file's bytes without copying, and moves the cursor past it.
        /// </summary>
        public ReadOnlySpan<byte> Next(int n)
        {
            var span = bytes.AsSpan(_at, n);
            _at += n;
            return span;
        }

        /// <summary>
        /// The checked way to advance, used by all the typed reads below: it fails with the place
        /// name before the cursor moves.
        /// </summary>
        ReadOnlySpan<byte> Take(int n, string where)
        {
            if (Remaining < n) throw Fail($"cut short in {where}");
            return Next(n);
        }

        public byte U8(string where) => Take(1, where)[0];
        public ushort U16(string where) => System.Buffers.Binary.BinaryPrimitives.ReadUInt16LittleEndian(Take(2, where));
        public int I32(string where) => System.Buffers.Binary.BinaryPrimitives.ReadInt32LittleEndian(Take(4, where));
        public ulong U64(string where) => System.Buffers.Binary.BinaryPrimitives.ReadUInt64LittleEndian(Take(8, where));
        public float F32(string where) => System.Buffers.Binary.BinaryPrimitives.ReadSingleLittleEndian(Take(4, where));

        public string Str(string where)
        {
            int n = U16(where);
            var span = Take(n, where);
            try
            {
                // A strict decoder is needed because Encoding.UTF8 would replace bad bytes with
                // U+FFFD, and a damaged key or scene name would pass unnoticed.
                return new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(span);
            }
            catch (DecoderFallbackException)
            {
                throw Fail($"{where}: text that is not UTF-8");
            }
        }
    }
}
