using System.Buffers.Binary;
using System.IO.MemoryMappedFiles;
using System.Runtime.InteropServices;
using Engine.Core;
using FontStashSharp.Interfaces;
using Microsoft.Win32.SafeHandles;
using static StbTrueTypeSharp.StbTrueType;

namespace Desktop.Rendering;

/// <summary>
/// The font read in place from a read-only mapping of its file: text touches only the font's tables and the
/// glyphs it draws, so only those pages become resident, where a copy would hold the whole file for the run.
/// Metrics, scale, kerning and bitmaps are worked out as the font system's own loader does, so text looks the same.
/// </summary>
public sealed unsafe partial class MappedFontSource : IFontSource
{
    private readonly string _path;
    private readonly ILogSink _log;
    private readonly long _length;
    private SafeFileHandle? _file;
    private MemoryMappedFile? _map;
    private MemoryMappedViewAccessor? _view;
    private bool _acquired;
    private byte* _mapping;
    private bool _touched;
    private int _drawnSinceLetGo;
    private readonly int _ascent, _descent, _lineHeight;
    private readonly Dictionary<int, int> _kernings = new();
    private stbtt_fontinfo? _font;
    private byte* _data;
    private bool _lost;

    private MappedFontSource(string path, ILogSink log, SafeFileHandle file, long length, bool map)
    {
        _path = path;
        _log = log;
        _length = length;
        try
        {
            if (!map || !Map(file))
            {
                _data = (byte*)NativeMemory.Alloc((nuint)length);
                ReadAll(file, new Span<byte>(_data, (int)length));
                file.Dispose();
            }
            CheckTables(new ReadOnlySpan<byte>(_data, (int)length));
            _font = new stbtt_fontinfo();
            if (stbtt_InitFont(_font, _data, 0) == 0) throw new InvalidDataException("its tables cannot be read");
            int ascent, descent, lineGap;
            stbtt_GetFontVMetrics(_font, &ascent, &descent, &lineGap);
            if (ascent - descent <= 0) throw new InvalidDataException("its line height is not positive");
            _ascent = ascent;
            _descent = descent;
            _lineHeight = ascent - descent + lineGap;
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    /// <summary>Maps the file read-only; false (one info line) when it cannot be, and the font is read into memory once.</summary>
    private bool Map(SafeFileHandle file)
    {
        try
        {
            _map = MemoryMappedFile.CreateFromFile(file, null, _length, MemoryMappedFileAccess.Read, HandleInheritability.None, leaveOpen: true);
            _view = _map.CreateViewAccessor(0, _length, MemoryMappedFileAccess.Read);
            byte* view = null;
            _view.SafeMemoryMappedViewHandle.AcquirePointer(ref view);
            _acquired = true;
            _mapping = view;
            _data = view + _view.PointerOffset;
            // Kept open to notice the file changing under the mapping.
            _file = file;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            ReleaseMapping();
            _data = null;
            _log.Info($"the font {_path} cannot be mapped ({e.Message}), it is read into memory");
            return false;
        }
    }

    /// <summary>
    /// The font at <paramref name="path"/>, or null (one log line) when it is missing, unreadable or not a font:
    /// the game then runs without text.
    /// </summary>
    public static MappedFontSource? Open(string path, ILogSink log) => Open(path, log, map: true);

    /// <param name="map">false reads the file into memory as when it cannot be mapped</param>
    internal static MappedFontSource? Open(string path, ILogSink log, bool map)
    {
        SafeFileHandle file;
        long length;
        try
        {
            file = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete);
            length = RandomAccess.GetLength(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"cannot read the font {path}: {e.Message}");
            return null;
        }
        try
        {
            if (length < HeaderSize) throw new InvalidDataException("the file is too short to be a font");
            if (length > int.MaxValue) throw new InvalidDataException("the file is too large to be a font");
            return new MappedFontSource(path, log, file, length, map);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException or ArgumentException or IndexOutOfRangeException)
        {
            file.Dispose();
            log.Error("the font cannot be read, text is not drawn: " + e.Message);
            return null;
        }
    }

    /// <summary>Whether the font is read in place from its file rather than from a copy in memory.</summary>
    public bool IsMapped => _view != null;

    public void GetMetricsForSize(float fontSize, out int ascent, out int descent, out int lineHeight)
    {
        var scale = Scale(fontSize);
        ascent = (int)(_ascent * scale + 0.5f);
        descent = (int)(_descent * scale - 0.5f);
        lineHeight = (int)(_lineHeight * scale + 0.5f);
    }

    public int? GetGlyphId(int codepoint)
    {
        if (!Readable()) return null;
        var glyph = stbtt_FindGlyphIndex(_font, codepoint);
        return glyph == 0 ? null : glyph;
    }

    public void GetGlyphMetrics(int glyphId, float fontSize, out int advance, out int x0, out int y0, out int x1, out int y1)
    {
        advance = x0 = y0 = x1 = y1 = 0;
        // Asked for right after the glyph's id, whose look-up checked the file.
        if (_font == null || _lost) return;
        var scale = Scale(fontSize);
        int advanceWidth, leftBearing;
        stbtt_GetGlyphHMetrics(_font, glyphId, &advanceWidth, &leftBearing);
        advance = (int)(advanceWidth * scale + 0.5f);
        int bx0, by0, bx1, by1;
        stbtt_GetGlyphBitmapBox(_font, glyphId, scale, scale, &bx0, &by0, &bx1, &by1);
        x0 = bx0;
        y0 = by0;
        x1 = bx1;
        y1 = by1;
    }

    public void RasterizeGlyphBitmap(int glyphId, float fontSize, byte[] buffer, int startIndex, int outWidth, int outHeight, int outStride)
    {
        if (outWidth <= 0 || outHeight <= 0 || !Readable()) return;
        var scale = Scale(fontSize);
        fixed (byte* output = &buffer[startIndex])
            stbtt_MakeGlyphBitmap(_font, output, outWidth, outHeight, outStride, scale, scale, glyphId);
        // A screen of new letters would map in a run of pages around each of them before the frame ends: a
        // few glyphs' worth at a time is let go on the way.
        if (++_drawnSinceLetGo >= GlyphsPerLetGo) LetGo();
    }

    public int GetGlyphKernAdvance(int glyph1, int glyph2, float fontSize)
    {
        var key = (glyph1 << 16) ^ glyph2;
        if (!_kernings.TryGetValue(key, out var kern))
        {
            if (!Readable()) return 0;
            kern = stbtt_GetGlyphKernAdvance(_font, glyph1, glyph2);
            _kernings[key] = kern;
        }
        return (int)(kern * Scale(fontSize));
    }

    /// <summary>
    /// Lets the pages read since the last call leave the process (they stay in the system's file cache, so a
    /// letter drawn later reads them back at once). Called once a frame, after its letters are drawn, and every few
    /// new glyphs: the system maps in whole runs of cached pages around each one read, which would add up to most
    /// of the file.
    /// </summary>
    public void LetGo()
    {
        _drawnSinceLetGo = 0;
        if (!_touched || !_acquired) return;
        _touched = false;
        if (!OperatingSystem.IsLinux()) return;
        // A failed call only leaves the pages where they are.
        _ = Advise(_mapping, (nuint)(_data - _mapping + _length), DontNeed);
    }

    public void Dispose()
    {
        _font = null;
        if (_view == null && _data != null) NativeMemory.Free(_data);
        ReleaseMapping();
        _data = null;
        _file?.Dispose();
        _file = null;
    }

    private const int HeaderSize = 12;
    private const int DontNeed = 4;
    private const int GlyphsPerLetGo = 16;

    [LibraryImport("libc", EntryPoint = "madvise")]
    private static partial int Advise(byte* address, nuint length, int advice);

    // The scale for a pixel height, as the rasteriser works it out, from the metrics read at the start.
    private float Scale(float pixelHeight) => pixelHeight / (_ascent - _descent);

    /// <summary>
    /// Whether the font may be read: a read from a mapped file that was cut short faults the whole game, so once
    /// the file's length changes (an update writing it in place), no letter not drawn yet is read from it. A file
    /// replaced by another leaves this one mapped whole. Only the length is checked, once a new letter: it is
    /// what a read depends on, and the file's time would cost as much again.
    /// </summary>
    private bool Readable()
    {
        if (_font == null || _lost) return false;
        if (_file == null) return true;
        try
        {
            if (RandomAccess.GetLength(_file) == _length)
            {
                _touched = true;
                return true;
            }
        }
        catch (IOException)
        {
        }
        _lost = true;
        _log.Error($"the font {_path} changed while the game runs: letters not drawn yet are left out");
        return false;
    }

    /// <summary>
    /// The rasteriser reads the font without bounds: a file that is not a font, or one cut short, must not get
    /// that far. Every table it may read has to lie inside the file.
    /// </summary>
    private static void CheckTables(ReadOnlySpan<byte> font)
    {
        uint tag = BinaryPrimitives.ReadUInt32BigEndian(font);
        // TrueType outlines, old Apple TrueType, OpenType with CFF, and Type 1 in an sfnt wrapper.
        if (tag is not (0x00010000 or 0x74727565 or 0x4F54544F or 0x74797031))
            throw new InvalidDataException("the file is not a TrueType or OpenType font");
        int tables = BinaryPrimitives.ReadUInt16BigEndian(font[4..]);
        if (HeaderSize + 16L * tables > font.Length) throw new InvalidDataException("the file is cut short");
        for (int i = 0; i < tables; i++)
        {
            var entry = font.Slice(HeaderSize + 16 * i, 16);
            long offset = BinaryPrimitives.ReadUInt32BigEndian(entry[8..]);
            long length = BinaryPrimitives.ReadUInt32BigEndian(entry[12..]);
            if (offset + length > font.Length) throw new InvalidDataException("the file is cut short");
        }
    }

    private static void ReadAll(SafeFileHandle file, Span<byte> into)
    {
        long at = 0;
        while (at < into.Length)
        {
            int read = RandomAccess.Read(file, into[(int)at..], at);
            if (read == 0) throw new InvalidDataException("the file is cut short");
            at += read;
        }
    }

    private void ReleaseMapping()
    {
        if (_acquired) _view!.SafeMemoryMappedViewHandle.ReleasePointer();
        _acquired = false;
        _view?.Dispose();
        _view = null;
        _map?.Dispose();
        _map = null;
    }
}
