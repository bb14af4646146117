using Microsoft.Win32.SafeHandles;

namespace Koiyomi.Engine;

public sealed partial class AudioClip
{
    /// <summary>Where a streamed clip's samples lie; none for a clip held in memory.</summary>
    private StreamedFile? _file;

    /// <summary>True when playing reads the clip from its file as it goes instead of from memory.</summary>
    public bool IsStreamed => _file != null;

    /// <summary>A reader of its own for one voice playing this streamed clip.</summary>
    internal ClipReader OpenReader() => new(_file!, Frames, Channels, Name);

    internal sealed record StreamedFile(string Path, WavLayout Layout);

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
        private readonly byte[] _raw;
        private SafeFileHandle? _handle;
        private short[]? _head;
        private bool _complained;

        public ClipReader(StreamedFile source, int frames, int channels, string name)
        {
            _source = source; _frames = frames; _channels = channels; _name = name;
            var capacity = Math.Min(BlockFrames, Math.Max(frames, 1));
            _block = new short[capacity * channels];
            _raw = new byte[capacity * source.Layout.BlockAlign];
        }

        /// <summary>The first frame held in <see cref="Block"/>; -1 before the first read.</summary>
        public int First { get; private set; } = -1;
        /// <summary>Frames held, from <see cref="First"/> on.</summary>
        public int Count { get; private set; }
        public short[] Block => _block;

        public bool Holds(int frame) => frame >= First && frame < First + Count;

        /// <summary>Reads the block that starts at <paramref name="frame"/>. What the file no longer has is silence.</summary>
        public void ReadFrom(int frame)
        {
            var count = Math.Min(_block.Length / _channels, _frames - frame);
            var raw = _raw.AsSpan(0, count * _source.Layout.BlockAlign);
            ReadRaw(frame, raw);
            DecodeFrames(raw, _source.Layout, _block);
            First = frame;
            Count = count;
        }

        /// <summary>A sample of the clip's first frame, which a loop's last frame leads into.</summary>
        public short Head(int channel)
        {
            if (_head == null)
            {
                var raw = new byte[_source.Layout.BlockAlign];
                ReadRaw(0, raw);
                _head = new short[_channels];
                DecodeFrames(raw, _source.Layout, _head);
            }
            return _head[channel];
        }

        private void ReadRaw(int frame, Span<byte> into)
        {
            var l = _source.Layout;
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
        }
    }
}
