using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>Pictures of the content folder (generated at first run); a missing one is none with a log line.</summary>
public static class ContentPicture
{
    /// <summary>The picture at <paramref name="file"/> (relative to the content folder), or inside <paramref name="folder"/>.</summary>
    public static Sprite? Load(string file, string folder = "")
    {
        if (string.IsNullOrWhiteSpace(file)) return null;
        foreach (var candidate in new[] { file, Path.Combine(folder, file) }.Distinct())
        {
            // Table cells name pictures inside the content folder, never outside it.
            if (candidate.Contains("..") || Path.IsPathRooted(candidate)) continue;
            var path = ContentLocation.PathOf(candidate);
            if (!File.Exists(path)) continue;
            var bytes = SafeFile.ReadBytes(path, SafeFile.BinaryLimit, out var why);
            if (bytes == null)
            {
                Log.Debug($"The picture {candidate} couldn't be read: {why}.");
                return null;
            }
            // Read again and decoded when first drawn: a story never draws the avatar backgrounds and thumbnails
            // that start-up reads, and a screen that does decodes only the ones it shows.
            if (Texture.DecodeFileOnDemand(bytes, path, Path.GetFileNameWithoutExtension(path), out var bad) is { } tex) return Sprite.Whole(tex);
            Log.Debug($"The picture {candidate} is not shown: {bad}.");
            return null;
        }
        Log.Debug($"The picture {file} is missing.");
        return null;
    }

    /// <summary>A downloaded picture, whole, with its pivot at the lower left corner; none with a log line when it does not decode.</summary>
    public static Sprite? Decode(byte[] bytes, string name)
    {
        var texture = Texture.Decode(bytes, name, out var why);
        if (texture != null) return new Sprite(texture, new RectF(0, 0, texture.Width, texture.Height), System.Numerics.Vector2.Zero, 100f, name);
        Log.Error($"{name}: the downloaded data is not shown: {why}.");
        return null;
    }
}
