namespace Stackline.Engine;

/// <summary>
/// Pictures and sounds under the resource root (<c>Resources/</c> beside the executable), loaded lazily and cached.
/// <c>Load("Sprites/X")</c> is <c>Sprites/X.png</c>; <c>LoadAll("Sprites/CardSets/Classic")</c> is the numbered
/// pictures <c>00.png</c>, <c>01.png</c>, … of that folder in numeric order. A picture <c>Sprites/X/Name.png</c>
/// with a twin <c>Sprites/X/Landscape/Name.png</c> carries it as <see cref="Sprite.Landscape"/>. Only the picture's size is read here;
/// the window host uploads the pixels of <see cref="Textures"/> before it draws a scene that loaded them.
/// </summary>
public sealed class ResourceLibrary
{
    private readonly ILog _log;
    private readonly Dictionary<string, Sprite?> _sprites = new(StringComparer.Ordinal);
    private readonly Dictionary<string, IReadOnlyList<Sprite>> _sets = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioClip?> _clips = new(StringComparer.Ordinal);
    private readonly List<Texture> _textures = [];

    public ResourceLibrary(string root, ILog log)
    {
        Root = root;
        _log = log;
    }

    public static string DefaultRoot => Path.Combine(AppContext.BaseDirectory, "Resources");

    public string Root { get; }

    /// <summary>Every texture read so far, landscape twins included, in the order read; only ever grows.</summary>
    public IReadOnlyList<Texture> Textures => _textures;

    /// <summary>The sprite at the path (without extension), or null (logged) when there is none.</summary>
    public Sprite? Load(string path)
    {
        if (_sprites.TryGetValue(path, out var cached))
        {
            return cached;
        }

        var file = Resolve(path + ".png");
        var sprite = file != null && File.Exists(file) ? ReadSprite(Path.GetFileName(path), file) : null;
        if (sprite == null)
        {
            _log.Error($"Resource not found: {path}");
        }
        else if (Resolve(LandscapePath(path) + ".png") is { } twin && File.Exists(twin))
        {
            sprite.Landscape = ReadSprite(Path.GetFileName(path), twin);
        }

        _sprites[path] = sprite;
        return sprite;
    }

    /// <summary>All sprites stored under the path, in a defined order; empty (logged) when there are none.</summary>
    public IReadOnlyList<Sprite> LoadAll(string path)
    {
        if (_sets.TryGetValue(path, out var cached))
        {
            return cached;
        }

        var list = new List<Sprite>();
        var folder = Resolve(path);
        if (folder != null && Directory.Exists(folder))
        {
            var numbered = new List<(long Number, string File)>();
            foreach (var file in Directory.EnumerateFiles(folder, "*.png"))
            {
                if (long.TryParse(Path.GetFileNameWithoutExtension(file), out var n) && n >= 0)
                {
                    numbered.Add((n, file));
                }
            }

            numbered.Sort((a, b) => a.Number.CompareTo(b.Number));
            foreach (var (_, file) in numbered)
            {
                var sprite = ReadSprite(Path.GetFileNameWithoutExtension(file), file);
                if (sprite != null)
                {
                    list.Add(sprite);
                }
            }
        }
        else if (Load(path) is { } single)
        {
            list.Add(single);
        }

        if (list.Count == 0)
        {
            _log.Error($"No sprites found under: {path}");
        }

        _sets[path] = list;
        return list;
    }

    /// <summary>A 16-bit PCM WAV clip at the path (without extension), or null (logged).</summary>
    public AudioClip? LoadClip(string path)
    {
        if (_clips.TryGetValue(path, out var cached))
        {
            return cached;
        }

        AudioClip? clip = null;
        var file = Resolve(path + ".wav");
        if (file != null && File.Exists(file))
        {
            try
            {
                clip = new AudioClip(Path.GetFileName(path), file, WavInfo.ReadDuration(file));
            }
            catch (Exception e) when (e is IOException or InvalidDataException)
            {
                _log.Error($"Sound unreadable: {path}: {e.Message}");
            }
        }
        else
        {
            _log.Error($"Resource not found: {path}");
        }

        _clips[path] = clip;
        return clip;
    }

    private static string LandscapePath(string path)
    {
        var slash = path.LastIndexOf('/');
        return slash < 0 ? "Landscape/" + path : path[..(slash + 1)] + "Landscape/" + path[(slash + 1)..];
    }

    // Resource paths come from game code and data; keep them inside the root.
    private string? Resolve(string relative)
    {
        var full = Path.GetFullPath(Path.Combine(Root, relative));
        var root = Path.GetFullPath(Root) + Path.DirectorySeparatorChar;
        return full.StartsWith(root, StringComparison.Ordinal) ? full : null;
    }

    private Sprite? ReadSprite(string name, string file)
    {
        try
        {
            var (width, height) = PngInfo.ReadSize(file);
            var texture = new Texture(file, width, height);
            _textures.Add(texture);
            return new Sprite(name, texture);
        }
        catch (Exception e) when (e is IOException or InvalidDataException)
        {
            _log.Error($"Picture unreadable: {file}: {e.Message}");
            return null;
        }
    }
}
