using System.Collections;
using Koiyomi.Engine;

namespace Koiyomi;

// Cloud fetches: a background, a still or a voice taken from the cloud file store instead of a bundle.
// Each one sets m_isUsing false when it starts and, however it ends, appends true to CommandManager.m_Loads
// and sets m_isUsing true.
public partial class TalkManager
{
    /// <summary>Backgrounds taken from the cloud store, in arrival order.</summary>
    public List<Sprite> m_BGData = new();
    /// <summary>Stills taken from the cloud store, in arrival order.</summary>
    public List<Sprite> m_STILLData = new();

    private CloudStorage? _storage;

    /// <summary>The store the fetches ask; the engine's default unless one is set.</summary>
    public CloudStorage Storage
    {
        get => _storage ?? CloudStorage.Default;
        set => _storage = value;
    }

    private enum CloudKind { BG, STILL, VOICE }

    partial void ResetResourceLists()
    {
        m_CharacterData = new();
        m_BGData = new();
        m_STILLData = new();
    }

    public void SetBGData(string fileName) => Fetch(CloudKind.BG, fileName, "MOREL/BG/" + fileName + ".jpg");

    public void SetSTLData(string fileName) => Fetch(CloudKind.STILL, fileName, "MOREL/STILL/" + fileName + ".jpg");

    public void SetVoiceData_(string name) =>
        Fetch(CloudKind.VOICE, name, string.Format("MOREL/VOICE/{0}/{1}.wav", VoiceCode(name), name));

    private void Fetch(CloudKind kind, string name, string path)
    {
        m_isUsing = false;
        var request = Storage.GetReference(path).GetDownloadUrlAsync();
        request.Completed += r =>
        {
            if (IsDestroyed) return;
            if (r.State != CloudRequestState.Completed)
            {
                if (kind == CloudKind.VOICE) Log.Debug(name + " is NOTHING.");
                FetchEnded();
                return;
            }
            StartRoutine(DownloadRoutine(kind, name, r.Url!));
        };
    }

    private IEnumerator DownloadRoutine(CloudKind kind, string name, string url)
    {
        var download = Storage.Download(url);
        while (!download.IsDone) yield return null;

        if (download.Error == null)
        {
            if (kind == CloudKind.VOICE)
            {
                var clip = AudioClip.Decode(download.Bytes!, name);
                if (clip != null) VoiceManager.Instance?.AddVoice(name, clip);
            }
            else
            {
                if (ContentPicture.Decode(download.Bytes!, name) is { } sprite)
                    (kind == CloudKind.BG ? m_BGData : m_STILLData).Add(sprite);
            }
        }
        else if (kind == CloudKind.VOICE)
        {
            Log.Debug(download.Error);
        }

        download.Dispose();
        Assets.ReleaseUnused();
        FetchEnded();
    }

    private void FetchEnded()
    {
        CommandManager.Instance?.m_Loads.Add(true);
        m_isUsing = true;
    }
}
