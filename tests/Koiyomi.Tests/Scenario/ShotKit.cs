using Koiyomi.ContentGen;
using Koiyomi.Engine;
using Xunit.Abstractions;

namespace Koiyomi.Tests.Scenario;

/// <summary>What the window shot tests of the talk scene and its menus share: the demo content, a window on
/// virtual time with the app's scenes, and measures of a shot's pixels in canvas units.</summary>
public static class ShotKit
{
    /// <summary>Makes sure the demo's pictures, sounds and bundles exist in the content folder.</summary>
    public static void EnsureContent()
    {
        var content = ContentLocation.Root;
        ContentGenerator.EnsureGenerated(content, ContentGenerator.FindRecipes(content) ?? Path.Combine(content, "recipes"));
    }

    /// <summary>The canvas rectangle a sprite renderer covers.</summary>
    public static RectF Drawn(SpriteRenderer r)
    {
        var b = r.LocalBounds!.Value;
        var m = r.Node.WorldMatrix;
        var a = System.Numerics.Vector2.Transform(new System.Numerics.Vector2(b.X, b.Y), m);
        var c = System.Numerics.Vector2.Transform(new System.Numerics.Vector2(b.Right, b.Top), m);
        return new RectF(MathF.Min(a.X, c.X), MathF.Min(a.Y, c.Y), MathF.Abs(c.X - a.X), MathF.Abs(c.Y - a.Y));
    }

    /// <summary>The canvas rectangle of a node.</summary>
    public static RectF Bounds(Node n)
    {
        var c = n.WorldCorners();
        return new RectF(c.Min(p => p.X), c.Min(p => p.Y), c.Max(p => p.X) - c.Min(p => p.X), c.Max(p => p.Y) - c.Min(p => p.Y));
    }

    public static float Luma(Color c) => 0.299f * c.R + 0.587f * c.G + 0.114f * c.B;

    /// <summary>Share of sampled pixels in a canvas rectangle that pass a test.</summary>
    public static float Share(Screenshot s, RectF r, Func<Color, bool> test)
    {
        int hit = 0, all = 0;
        for (var y = r.Y; y < r.Top; y += 2)
        for (var x = r.X; x < r.Right; x += 2)
        {
            var px = (int)(x + Canvas.Width / 2); var py = (int)(Canvas.Height / 2 - y);
            if (px < 0 || py < 0 || px >= s.Width || py >= s.Height) continue;
            all++;
            if (test(s.Pixel(px, py))) hit++;
        }
        return all == 0 ? 0 : hit / (float)all;
    }

    /// <summary>How much a rectangle's pixels differ from their mean: a picture varies, a plain panel does not.</summary>
    public static float Spread(Screenshot s, RectF r)
    {
        var mean = s.MeanColour(r);
        return Share(s, r, c => MathF.Abs(Luma(c) - Luma(mean)) > 0.08f);
    }

    /// <summary>A node's rectangle on the canvas, shrunk by an inset on every side.</summary>
    public static RectF Bounds(Node n, float inset = 0)
    {
        var c = n.WorldCorners();
        float x0 = c.Min(p => p.X), x1 = c.Max(p => p.X), y0 = c.Min(p => p.Y), y1 = c.Max(p => p.Y);
        return new RectF(x0 + inset, y0 + inset, x1 - x0 - 2 * inset, y1 - y0 - 2 * inset);
    }

    /// <summary>A real window with the app's scenes on virtual time; shots are saved under a folder by name.</summary>
    public sealed class Window : IDisposable
    {
        public readonly GameWindow Win;
        public readonly GameHost Host;
        private readonly string _dir;

        public Window(string title, string shotDir)
        {
            _dir = shotDir;
            Directory.CreateDirectory(shotDir);
            EnsureContent();
            KeyValueStore.Current = new MemoryKeyValueStore();
            CommandManager.SinarioFolder = null;
            // Glyph sheets live for the whole process, uploaded into the window that first drew them; choosing
            // the faces anew gives this window sheets of its own instead of another window's stale textures.
            FontLibrary.Configure(null);
            Win = new GameWindow(new WindowOptions { Title = title, Width = 360, Height = 640 });
            Host = new GameHost(new VirtualClock(), Win.Renderer, Win.Input);
            Host.AddService(new UiEventSystem(Host));
            AudioService.Install(Host, useDevice: false);
            SceneRegistry.RegisterAll(Host.Scenes);
        }

        /// <summary>Creates the long-lived managers, as the first scene would, and lets them read their content.</summary>
        public DataManager Boot(double seconds = 1.5)
        {
            Host.Scenes.Register("Boot", SceneKit.AddManagers);
            Host.Scenes.LoadNow("Boot");
            Host.RunFor(seconds);
            return DataManager.Instance!;
        }

        public Screenshot Shot(string name)
        {
            // Twice: a glyph atlas that grows while a frame is drawn spoils that one frame.
            for (var i = 0; i < 2; i++)
            {
                Host.Dirty = true;
                Host.Step();
            }
            var s = Screenshot.Take(Win.Renderer)!;
            s.SavePng(Path.Combine(_dir, name + ".png"));
            return s;
        }

        public void Dispose()
        {
            Host.Scenes.DestroyAll();
            Host.Dispose();
            Win.Dispose();
            FontLibrary.Configure(null);
        }
    }
}
