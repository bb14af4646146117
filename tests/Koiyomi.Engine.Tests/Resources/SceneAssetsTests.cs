/*
 * Drives a host with a virtual clock, a null renderer and scripted input through scene loads,
 * unloads and node destruction, and checks which textures are disposed afterwards. A texture
 * enters a scene's Assets through Hold and leaves by LetGo, by the scene's end or by
 * Assets.ReleaseUnused. It is disposed only when no scene holds it any more, so the tests look at
 * both IsDisposed and the scene's Count.
 */
namespace Koiyomi.Engine.Tests.Resources;

/// <summary>Each scene holds the pictures it asked for and lets go of them when it ends; a shared picture is counted.</summary>
public sealed class SceneAssetsTests : IDisposable
{
    private readonly GameHost _host = new(new VirtualClock(), new NullRenderer(), new ScriptedInput());

    public SceneAssetsTests()
    {
        _host.Scenes.Register("Talk", _ => { });
        _host.Scenes.Register("Home", _ => { });
        _host.Scenes.Register("Setting", _ => { });
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Two by two pixels at four bytes each give the 16 bytes.
    /// </summary>
    private static Texture Picture(string name) => new(2, 2, new byte[16], name);

    [Fact]
    public void A_scene_change_lets_go_of_what_the_scene_loaded_and_keeps_what_another_scene_holds()
    {
        var talk = _host.Scenes.LoadNow("Talk");
        // Additive, so Talk stays loaded beside it and both can hold the same picture.
        var setting = _host.Scenes.LoadNow("Setting", additive: true);
        var (own, withOverlay, withKept) = (Picture("own"), Picture("with overlay"), Picture("with kept"));
        talk.Assets.Hold(own);
        talk.Assets.Hold(withOverlay);
        talk.Assets.Hold(withKept);
        setting.Assets.Hold(withOverlay);
        _host.Scenes.Persistent.Assets.Hold(withKept);

        _host.Scenes.UnloadScene("Setting");
        // The unload is checked only after a frame has run, while the LoadNow below is checked
        // straight away.
        _host.Step();
        Assert.False(withOverlay.IsDisposed, "the overlay's end freed a picture the talk scene still holds");
        Assert.Equal(0, setting.Assets.Count);

        // A load that is not additive ends Talk but not the persistent scene, so only withKept
        // still has a holder.
        _host.Scenes.LoadNow("Home");
        Assert.True(own.IsDisposed);
        Assert.True(withOverlay.IsDisposed);
        Assert.False(withKept.IsDisposed, "the scene change freed a picture the kept scene holds");
        Assert.Equal(0, talk.Assets.Count);

        // Dispose runs again when the test class is torn down, so the host has to accept a second
        // call.
        _host.Dispose();
        Assert.True(withKept.IsDisposed, "the host's end left a kept picture");
    }

    [Fact]
    public void A_picture_held_twice_by_one_scene_goes_with_its_last_hold()
    {
        var talk = _host.Scenes.LoadNow("Talk");
        var p = Picture("twice");
        talk.Assets.Hold(p);
        talk.Assets.Hold(p);

        talk.Assets.LetGo(p);
        Assert.False(p.IsDisposed);
        talk.Assets.LetGo(p);
        Assert.True(p.IsDisposed);
        // Letting go of what the scene does not hold changes nothing.
        var stranger = Picture("stranger");
        talk.Assets.LetGo(stranger);
        Assert.False(stranger.IsDisposed);
    }

    [Fact]
    public void Letting_go_of_the_unshown_keeps_what_the_scene_shows_hidden_or_not()
    {
        var talk = _host.Scenes.LoadNow("Talk");
        var (onImage, onHidden, onSprite, unshown, onDestroyed) = (Picture("image"), Picture("hidden"), Picture("sprite"), Picture("unshown"), Picture("destroyed"));
        foreach (var p in new[] { onImage, onHidden, onSprite, unshown, onDestroyed }) talk.Assets.Hold(p);
        var root = talk.CreateRoot("stage");
        root.AddChild(new Node("bg")).AddComponent(new Image { Sprite = Sprite.Whole(onImage) });
        var hidden = root.AddChild(new Node("still"));
        hidden.AddComponent(new Image { Sprite = Sprite.Whole(onHidden) });
        hidden.SetActive(false);
        root.AddChild(new Node("figure")).AddComponent(new SpriteRenderer { Sprite = Sprite.Whole(onSprite) });
        var gone = root.AddChild(new Node("old figure"));
        gone.AddComponent(new SpriteRenderer { Sprite = Sprite.Whole(onDestroyed) });
        // No frame is stepped between this and the release, so a node destroyed in the same frame
        // must already count as showing nothing.
        gone.Destroy();

        Assets.ReleaseUnused();

        Assert.Equal(new[] { false, false, false, true, true }, new[] { onImage, onHidden, onSprite, unshown, onDestroyed }.Select(p => p.IsDisposed));
        // Five were held and two released; the hidden node's picture stays among the three.
        Assert.Equal(3, talk.Assets.Count);
    }
}
