using System.Collections;
using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>Marks the keeper of the open bundles.</summary>
public interface IF_AssetBundleManager { }

/// <summary>
/// The one long-lived keeper of the open bundles. Opens the background, still and voice bundles at start-up,
/// a figure's face bundle when a story first needs it, and hands them out by name. Bundles stay open for the
/// whole run, so a figure shown in one story is not opened again in the next.
/// </summary>
public class AssetBundleManager : SceneSingleton<AssetBundleManager>, IF_AssetBundleManager
{
    public const string ManagerTag = "AssetBundleManager";
    public const string FinishLine = "FINISH AB.";

    /// <summary>The bundles opened at start-up, in their order.</summary>
    public static readonly string[] StartupBundles =
    {
        "/FireBase/bg", "/FireBase/stl",
        "/FireBase/voice/yuz", "/FireBase/voice/zen", "/FireBase/voice/kou", "/FireBase/voice/ren",
    };

    /// <summary>The open bundles in opening order; each bundle name at most once.</summary>
    public List<AssetBundle> m_ABList = new();
    /// <summary>True from a <see cref="SetAssetBundleWithName"/> until its bundle is open (or known to be missing).</summary>
    public bool m_isUsing;

    /// <summary>Set when this object found an earlier keeper and removed itself.</summary>
    public bool IsDuplicate { get; private set; }

    protected override void Awake()
    {
        if (Node.Tag == "Untagged") Node.Tag = ManagerTag;
        if (Game.Scenes.FindAllWithTag(ManagerTag).Length >= 2)
        {
            IsDuplicate = true;
            Node.Destroy();
            return;
        }
        Game.Scenes.DontDestroyOnLoad(Node);
    }

    protected override void Start() => StartRoutine(LoadAssetBundleRoutine());

    /// <summary>Opens the six start-up bundles one after the other.</summary>
    private IEnumerator LoadAssetBundleRoutine()
    {
        foreach (var path in StartupBundles)
        {
            var full = PackagedPath(path);
            if (full == null) continue;
            var request = AssetBundle.OpenAsync(full);
            while (!request.IsDone) yield return null;
            Add(request.Result);
        }
        Log.Debug(FinishLine);
    }

    /// <summary>The last open bundle whose name is exactly <paramref name="name"/>, or none.</summary>
    public AssetBundle? GetAssetBundleFromName(string name)
    {
        for (var i = m_ABList.Count - 1; i >= 0; i--)
            if (m_ABList[i].Name == name) return m_ABList[i];
        return null;
    }

    /// <summary>Makes sure the bundle is open, opening it from the packaged data folder when it is not.</summary>
    public void SetAssetBundleWithName(string BundleName, string pathToBundle)
    {
        m_isUsing = true;
        Log.Debug(pathToBundle);
        if (GetAssetBundleFromName(BundleName) != null)
        {
            m_isUsing = false;
            return;
        }
        var full = PackagedPath(pathToBundle);
        if (full == null)
        {
            m_isUsing = false;
            return;
        }
        // An open begun ahead by Prepare is taken up now (at once when it has finished), so it joins the list at
        // this call, in the order of the requests; otherwise the open starts here. Either way the take-up happens
        // the moment the open is on the main loop, so a waiting figure load goes on that same frame.
        if (!_ahead.Remove(full, out var request)) request = AssetBundle.OpenAsync(full, logFailure: false);
        request.Completed += done =>
        {
            if (IsDestroyed) { done.Result?.Unload(); return; }
            if (done.Result == null) Log.Error(done.Error!);
            Add(done.Result);
            m_isUsing = false;
        };
    }

    // Opens begun ahead of their request, by full path; taken out by the request that takes them up.
    private readonly Dictionary<string, AssetBundleRequest> _ahead = new(StringComparer.Ordinal);

    /// <summary>Paths opened ahead and not yet asked for.</summary>
    public IReadOnlyCollection<string> PreparedPaths => _ahead.Keys;

    /// <summary>
    /// Starts opening a bundle that a <see cref="SetAssetBundleWithName"/> will soon ask for, so that the request
    /// finds it open. Nothing is added to <see cref="m_ABList"/> and nothing is logged until that request; a path
    /// already open or already being opened ahead is left alone.
    /// </summary>
    public void Prepare(string pathToBundle)
    {
        var full = PackagedPath(pathToBundle, quiet: true);
        if (full == null || _ahead.ContainsKey(full) || m_ABList.Exists(b => b.Path == full)) return;
        _ahead[full] = AssetBundle.OpenAsync(full, logFailure: false);
    }

    /// <summary>Closes the bundle of that name and takes it off the list; what was read from it stays valid.</summary>
    public void UnLoadAssetBundle(string BundleName)
    {
        var bundle = GetAssetBundleFromName(BundleName);
        if (bundle == null) return;
        m_ABList.Remove(bundle);
        bundle.Unload();
    }

    /// <summary>Runs the start-up opening again.</summary>
    public void LoadAssetBundle() => StartRoutine(LoadAssetBundleRoutine());

    /// <summary>Closes every bundle, empties the list and the picture cache, and logs whether the cache was cleared.</summary>
    public void TapBtnChacheClear()
    {
        foreach (var bundle in m_ABList) bundle.Unload();
        m_ABList.Clear();
        CloseAhead();
        Log.Debug(BundleTextureCache.Clear() ? "True" : "False");
    }

    private void CloseAhead()
    {
        foreach (var request in _ahead.Values)
            request.Completed += done => done.Result?.Unload();
        _ahead.Clear();
    }

    protected override void OnDestroy()
    {
        CloseAhead();
        base.OnDestroy();
    }

    private void Add(AssetBundle? bundle)
    {
        if (bundle == null) return;
        if (GetAssetBundleFromName(bundle.Name) != null)
        {
            Log.Error($"AssetBundle {bundle.Name} from {bundle.Path} is already open; the second copy is not added.");
            bundle.Unload();
            return;
        }
        m_ABList.Add(bundle);
    }

    /// <summary>
    /// The file below the packaged data folder, or none (with one log line) when the path would lead outside
    /// it: face bundle paths are built from names that scenario texts supply.
    /// </summary>
    private static string? PackagedPath(string pathToBundle, bool quiet = false)
    {
        var root = Path.GetFullPath(ContentLocation.Root);
        string full;
        try { full = Path.GetFullPath(ContentLocation.PathOf(pathToBundle)); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            if (!quiet) Log.Error($"AssetBundle: \"{pathToBundle}\" is not a usable path.");
            return null;
        }
        var inside = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        if (!full.StartsWith(inside, StringComparison.Ordinal))
        {
            if (!quiet) Log.Error($"AssetBundle: \"{pathToBundle}\" leads outside the data folder; it is not opened.");
            return null;
        }
        return full;
    }
}
