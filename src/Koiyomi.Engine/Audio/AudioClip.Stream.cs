using Microsoft.Win32.SafeHandles;
using NVorbis;

namespace Koiyomi.Engine;

public sealed partial class AudioClip
{
    /// <summary>Where a streamed clip's samples lie; none for a clip held in memory.</summary>
    private StreamedFile? _file;

    /// <summary>True when playing reads the clip from its file as it goes instead of from memory.</summary>
    public bool IsStreamed => _file != null;

    /// <summary>A reader of its own for one voice playing this streamed clip.</summary>
    internal ClipReader OpenReader() => new(_file!, Frames, Channels, Name);

    /// <summary>A streamed file: WAV, whose samples lie at <see cref="Wav"/>'s place, or Ogg Vorbis without it.</summary>
    internal sealed record StreamedFile(string Path, WavLayout? Wav);

    /// <summary>An Ogg Vorbis clip streamed from its file; one the reader cannot open is read whole (and says why).</summary>
    private static AudioClip? StreamOgg(string path, string name)
    {
        int channels, rate;
        long total;
        try
        {
            using var reader = new VorbisReader(path);
            (channels, rate, total) = (reader.Channels, reader.SampleRate, reader.TotalSamples);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return Load(path, name);
        }
        if (!ValidFormat(rate, channels, name)) return null;
        if (total is <= 0 or > int.MaxValue / 2) return Load(path, name);
        var frames = (int)total;
        return new AudioClip(() => ReadDeferred(path, name, frames, channels), frames, rate, channels, name)
        {
            _file = new StreamedFile(path, null),
        };
    }

    /// <summary>
    /// Reads one voice's way through a streamed clip a block of frames at a time, from the file opened for reading
    /// only. Used on the mixing thread under the mixer's lock; a block is read only when playing leaves the one held.
    /// </summary>
    internal sealed class ClipReader : IDisposable
    {
        /// <summary>About a third of a second at 44.1 kHz: 64 KiB of stereo samples per playing voice.</summary>
        public const int BlockFrames = 16384;

        private readonly StreamedFile _source;
        private readonly int _frames, _channels;
        private readonly string _name;
        private readonly short[] _block;
        /// <summary>The file's bytes (WAV) or decoded floats (Vorbis) of one block, before they become samples.</summary>
        private readonly byte[]? _raw;
        private readonly float[]? _decoded;
        private SafeFileHandle? _handle;
        private VorbisReader? _vorbis;
        private short[]? _head;
        private bool _complained;

        public ClipReader(StreamedFile source, int frames, int channels, string name)
        {
            _source = source; _frames = frames; _channels = channels; _name = name;
            var capacity = Math.Min(BlockFrames, Math.Max(frames, 1));
            _block = new short[capacity * channels];
            if (source.Wav is { } l) _raw = new byte[capacity * l.BlockAlign];
            else _decoded = new float[capacity * channels];
        }

        /// <summary>The first frame held in <see cref="Block"/>; -1 before the first read.</summary>
        public int First { get; private set; } = -1;
        /// <summary>Frames held, from <see cref="First"/> on.</summary>
        public int Count { get; private set; }
        public short[] Block => _block;

        /// <summary>
        /// Holds the block that starts at <paramref name="frame"/>. Frames of it already held are kept, so playing on
        /// reads the file on from where it stopped. What the file no longer has is silence.
        /// </summary>
        public void ReadFrom(int frame)
        {
            var count = Math.Min(_block.Length / _channels, _frames - frame);
            var kept = frame >= First && frame < First + Count ? First + Count - frame : 0;
            if (kept > 0) _block.AsSpan((frame - First) * _channels, kept * _channels).CopyTo(_block);
            Read(frame + kept, _block.AsSpan(kept * _channels, (count - kept) * _channels));
            First = frame;
            Count = count;
            if (frame == 0 && count > 0) _head ??= _block[.._channels];
        }

        /// <summary>A sample of the clip's first frame, which a loop's last frame leads into.</summary>
        public short Head(int channel)
        {
            if (_head == null)
            {
                _head = new short[_channels];
                Read(0, _head);
            }
            return _head[channel];
        }

        private void Read(int frame, Span<short> into)
        {
            if (_source.Wav is { } l)
            {
                var raw = _raw.AsSpan(0, into.Length / _channels * l.BlockAlign);
                ReadRaw(l, frame, raw);
                DecodeFrames(raw, l, into);
            }
            else ReadVorbis(frame, into);
        }

        private void ReadRaw(WavLayout l, int frame, Span<byte> into)
        {
            var got = 0;
            try
            {
                _handle ??= File.OpenHandle(_source.Path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
                while (got < into.Length)
                {
                    var n = RandomAccess.Read(_handle, into[got..], l.DataOffset + (long)frame * l.BlockAlign + got);
                    if (n == 0) break;
                    got += n;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Complain($"could not be read on ({e.GetType().Name})");
            }
            if (got == into.Length) return;
            Complain("changed while the game ran; it plays on as silence");
            into[got..].Clear();
        }

        private void ReadVorbis(int frame, Span<short> into)
        {
            var floats = _decoded.AsSpan(0, into.Length);
            var got = 0;
            try
            {
                if (_vorbis == null || _vorbis.SamplePosition > frame)
                {
                    _vorbis?.Dispose();
                    _vorbis = new VorbisReader(new FileStream(_source.Path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite), closeOnDispose: true);
                }
                // The decoder's own seek lands a few hundred samples off the frame asked for, so a jump ahead is
                // decoded up to instead (a loop starts the file again). Playing on needs neither.
                while (_vorbis.SamplePosition < frame)
                {
                    var skip = (int)Math.Min(_decoded!.Length / _channels, frame - _vorbis.SamplePosition) * _channels;
                    if (_vorbis.ReadSamples(_decoded.AsSpan(0, skip)) == 0) break;
                }
                while (got < floats.Length)
                {
                    var n = _vorbis.ReadSamples(floats[got..]);
                    if (n == 0) break;
                    got += n;
                }
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Complain($"could not be decoded on ({e.GetType().Name})");
                _vorbis?.Dispose();
                _vorbis = null;
            }
            for (var i = 0; i < got; i++) into[i] = ToPcm16(floats[i]);
            // A stream may end a few samples short of the length its last page gives: silence, as a decoded one has.
            into[got..].Clear();
        }

        private void Complain(string why)
        {
            if (_complained) return;
            _complained = true;
            Log.Error($"Audio: {_source.Path} {why}; {_name} may sound wrong.");
        }

        public void Dispose()
        {
            _handle?.Dispose();
            _handle = null;
            _vorbis?.Dispose();
            _vorbis = null;
        }
    }
}
