namespace Koiyomi;

/// <summary>The window icon, drawn in code: a rose heart with a soft highlight on a clear ground.</summary>
public static class AppIcon
{
    public static (int width, int height, byte[] rgba) Heart(int size = 64)
    {
        var px = new byte[size * size * 4];
        const int ss = 4; // samples per axis, for smooth edges
        for (var py = 0; py < size; py++)
        for (var pxl = 0; pxl < size; pxl++)
        {
            var inside = 0;
            for (var sy = 0; sy < ss; sy++)
            for (var sx = 0; sx < ss; sx++)
            {
                // Heart curve (x² + y² − 1)³ − x²y³ ≤ 0, scaled into the square with y up.
                var x = ((pxl + (sx + 0.5f) / ss) / size - 0.5f) * 2.6f;
                var y = -((py + (sy + 0.5f) / ss) / size - 0.52f) * 2.6f;
                var a = x * x + y * y - 1;
                if (a * a * a - x * x * y * y * y <= 0) inside++;
            }
            var i = (py * size + pxl) * 4;
            var cover = inside / (float)(ss * ss);
            // Lighter towards the upper left, like light falling on it.
            var shade = Math.Clamp(1f - (pxl + py) / (2f * size) * 0.45f, 0f, 1f);
            var hx = pxl - size * 0.33f; var hy = py - size * 0.33f;
            var highlight = Math.Clamp(1f - MathF.Sqrt(hx * hx + hy * hy) / (size * 0.12f), 0f, 1f) * 0.55f;
            px[i] = (byte)Math.Clamp((233 * shade + 255 * highlight) / (1 + highlight), 0, 255);
            px[i + 1] = (byte)Math.Clamp((120 * shade + 255 * highlight) / (1 + highlight), 0, 255);
            px[i + 2] = (byte)Math.Clamp((150 * shade + 255 * highlight) / (1 + highlight), 0, 255);
            px[i + 3] = (byte)(cover * 255);
        }
        return (size, size, px);
    }
}
