namespace Stackline.Engine;

/// <summary>
/// Scenes registered by name and built in code. Loading replaces every open scene except the objects kept
/// across scene changes. An immediate load asked for during a frame takes effect at the end of that frame;
/// a background load takes effect after <see cref="BackgroundLoadFrames"/> further frames.
/// </summary>
public sealed class SceneManager
{
    private readonly GameEngine _engine;
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);
    private readonly List<SceneLoad> _backgroundLoads = [];
    private string? _pendingImmediate;

    internal SceneManager(GameEngine engine)
    {
        _engine = engine;
        Persistent = new Scene(engine, "KeptAcrossScenes") { IsLoaded = true };
    }

    /// <summary>The scene holding objects kept across scene changes.</summary>
    public Scene Persistent { get; }

    public Scene? Active { get; private set; }

    public string ActiveSceneName => Active?.Name ?? string.Empty;

    /// <summary>
    /// Whether a scene was built at the end of the frame just run: its components have woken but not started,
    /// so hosts keep the last picture on screen for this frame rather than draw it half set up.
    /// </summary>
    public bool LoadedAtEndOfFrame { get; private set; }

    /// <summary>How many frames a background load takes before its scene replaces the open ones.</summary>
    public int BackgroundLoadFrames { get; set; } = 1;

    public IEnumerable<string> RegisteredNames => _builders.Keys;

    public void Register(string name, Action<Scene> build) => _builders[name] = build;

    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    /// <summary>Loads the scene at once (at the end of the current frame when called during one).</summary>
    public void LoadScene(string name)
    {
        Require(name);
        if (_engine.InFrame)
        {
            _pendingImmediate = name;
            return;
        }

        _engine.EnterScope();
        try
        {
            Replace(name);
        }
        finally
        {
            _engine.ExitScope();
        }
    }

    /// <summary>Starts loading the scene in the background.</summary>
    public SceneLoad LoadSceneAsync(string name)
    {
        Require(name);
        var load = new SceneLoad(name, Math.Max(1, BackgroundLoadFrames));
        _backgroundLoads.Add(load);
        return load;
    }

    public void ReloadActiveScene() => LoadScene(ActiveSceneName);

    /// <summary>Moves a root object (with its children) to the scene kept across scene changes.</summary>
    public void KeepAcrossScenes(ScreenObject o)
    {
        while (o.Parent != null)
        {
            o = o.Parent;
        }

        if (o.Scene == Persistent)
        {
            return;
        }

        o.Scene.RemoveRoot(o);
        o.SetSceneRecursive(Persistent);
        Persistent.AddRoot(o);
    }

    /// <summary>Open scenes, the active one first, then the kept objects.</summary>
    public IEnumerable<Scene> OpenScenes()
    {
        if (Active != null)
        {
            yield return Active;
        }

        yield return Persistent;
    }

    /// <summary>The first component of type T in the open scenes (active objects only).</summary>
    public T? FindObjectOfType<T>()
        where T : class
    {
        foreach (var scene in OpenScenes())
        {
            foreach (var root in scene.Roots)
            {
                var found = root.GetComponentInChildren<T>();
                if (found != null)
                {
                    return found;
                }
            }
        }

        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false)
        where T : class
    {
        var result = new List<T>();
        foreach (var scene in OpenScenes())
        {
            foreach (var root in scene.Roots)
            {
                root.CollectComponents(result, includeInactive);
            }
        }

        return result;
    }

    /// <summary>Runs at the end of each frame: finishes due loads.</summary>
    internal void EndOfFrame()
    {
        LoadedAtEndOfFrame = false;
        if (_pendingImmediate != null)
        {
            var name = _pendingImmediate;
            _pendingImmediate = null;
            Replace(name);
            LoadedAtEndOfFrame = true;
        }

        for (var i = 0; i < _backgroundLoads.Count; i++)
        {
            var load = _backgroundLoads[i];
            load.FramesLeft--;
            if (load.FramesLeft <= 0)
            {
                _backgroundLoads.RemoveAt(i);
                i--;
                Replace(load.SceneName);
                load.IsDone = true;
                LoadedAtEndOfFrame = true;
            }
        }
    }

    private void Require(string name)
    {
        if (!_builders.ContainsKey(name))
        {
            throw new ArgumentException($"No scene is registered under the name '{name}'.", nameof(name));
        }
    }

    private void Replace(string name)
    {
        var old = Active;
        if (old != null)
        {
            for (var i = old.RootList.Count - 1; i >= 0; i--)
            {
                old.RootList[i].Destroy();
            }

            _engine.Routines.StopScene(old);
            _engine.SceneClosed();
        }

        var scene = new Scene(_engine, name);
        Active = scene;
        _builders[name](scene);
        scene.IsLoaded = true;
        _engine.Lifecycle.WakeScene(scene);
        _engine.Log.Info($"Scene loaded: {name}");
    }
}
