using System.Numerics;
using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>Where the stage gets its pictures: the talk scene's resource keeper, or a stand-in in tests.</summary>
public interface IStagePictures
{
    Sprite? GetBGSprite(string fileName);
    Sprite? GetStillSprite(string fileName);
    Sprite? GetBodySprite(string filename, string face);
    Sprite? GetFacePattern(string filename, string face);
    Vector3 GetFacePos(string filename);
    Vector2 GetFaceSize(string filename);
}

/// <summary>Where the stage's sound commands go: the music and voice players, or a stand-in in tests.</summary>
public interface IStageSound
{
    void PlayBGMFadeIN(string name, float time);
    void BGMFadeOut(string name, float time);
    /// <summary>Plays a registered voice; false when no voice of that name is registered.</summary>
    bool PlayVoice(string name, float vol);
}

/// <summary>
/// The pictures of the running talk scene. A lookup that fails gives no picture: the stage then shows the
/// element without one and the story goes on.
/// </summary>
public sealed class TalkManagerPictures : IStagePictures
{
    public static readonly TalkManagerPictures Shared = new();

    private static T Ask<T>(string what, Func<TalkManager, T> f, T none)
    {
        if (!TalkManager.Exists) return none;
        try
        {
            var tm = TalkManager.Instance;
            return tm == null ? none : f(tm);
        }
        catch (Exception e)
        {
            Log.Debug($"{what}: {e.Message}");
            return none;
        }
    }

    public Sprite? GetBGSprite(string fileName) => Ask("GetBGSprite", t => t.GetBGSprite(fileName), null);
    public Sprite? GetStillSprite(string fileName) => Ask("GetStillSprite", t => t.GetStillSprite(fileName), null);
    public Sprite? GetBodySprite(string filename, string face) => Ask("GetBodySprite", t => t.GetBodySprite(filename, face), null);
    public Sprite? GetFacePattern(string filename, string face) => Ask("GetFacePattern", t => t.GetFacePattern(filename, face), null);
    public Vector3 GetFacePos(string filename) => Ask("GetFacePos", t => t.GetFacePos(filename), Vector3.Zero);
    public Vector2 GetFaceSize(string filename) => Ask("GetFaceSize", t => t.GetFaceSize(filename), Vector2.Zero);
}

/// <summary>The app's music player and the talk scene's voice player.</summary>
public sealed class ManagerSound : IStageSound
{
    public static readonly ManagerSound Shared = new();

    private static void Try(string what, Action a)
    {
        try { a(); }
        catch (Exception e) { Log.Debug($"{what}: {e.Message}"); }
    }

    public void PlayBGMFadeIN(string name, float time)
    {
        if (SoundManager.Optional is { } sound) Try("PlayBGMFadeIN", () => sound.PlayBGMFadeIN(name, time));
    }

    public void BGMFadeOut(string name, float time)
    {
        if (SoundManager.Optional is { } sound) Try("BGMFadeOut", () => sound.BGMFadeOut(name, time));
    }

    public bool PlayVoice(string name, float vol)
    {
        if (!VoiceManager.Exists) return false;
        var vm = VoiceManager.Instance;
        if (vm == null || !VoiceRegistry.IsRegistered(vm, name)) return false;
        Try("PlayVoice", () => vm.PlayVoice(name, vol));
        return true;
    }
}
