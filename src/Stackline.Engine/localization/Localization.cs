using System.Text.Json;

namespace Stackline.Engine;

/// <summary>
/// Translation tables by language code ("EN", "ES"): every <c>*.json</c> file (a flat object of key to text) in
/// <c>Localization/&lt;LANG&gt;/</c> is merged. Keys are written without the leading '^' that texts in screens
/// carry ("^ingame_tie" shows the entry "ingame_tie"). A missing key shows itself and is logged once.
/// </summary>
public sealed class Localization
{
    private readonly ILog _log;
    private readonly Dictionary<string, Dictionary<string, string>> _tables = new(StringComparer.OrdinalIgnoreCase);
    private readonly HashSet<string> _reportedMissing = [];

    public Localization(ILog log, string language = "EN")
    {
        _log = log;
        Language = language;
    }

    public string Language { get; private set; }

    public event Action? LanguageChanged;

    public IEnumerable<string> Languages => _tables.Keys;

    /// <summary>Loads every language folder under the root; an unreadable file is logged and skipped.</summary>
    public void LoadFolder(string localizationRoot)
    {
        if (!Directory.Exists(localizationRoot))
        {
            _log.Error($"Localization folder not found: {localizationRoot}");
            return;
        }

        foreach (var languageFolder in Directory.EnumerateDirectories(localizationRoot).Order(StringComparer.Ordinal))
        {
            var language = Path.GetFileName(languageFolder);
            foreach (var file in Directory.EnumerateFiles(languageFolder, "*.json").Order(StringComparer.Ordinal))
            {
                try
                {
                    var entries = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(file))
                        ?? throw new JsonException("empty file");
                    AddEntries(language, entries);
                }
                catch (Exception e) when (e is JsonException or IOException)
                {
                    _log.Error($"Localization file unreadable: {file}: {e.Message}");
                }
            }
        }
    }

    public void AddEntries(string language, IReadOnlyDictionary<string, string> entries)
    {
        if (!_tables.TryGetValue(language, out var table))
        {
            table = new Dictionary<string, string>(StringComparer.Ordinal);
            _tables[language] = table;
        }

        foreach (var (key, value) in entries)
        {
            if (table.TryGetValue(key, out var existing) && existing != value)
            {
                _log.Warning($"Localization key defined twice for {language}: {key}");
            }

            table[key] = value;
        }
    }

    public void SetLanguage(string language)
    {
        if (string.Equals(language, Language, StringComparison.OrdinalIgnoreCase))
        {
            return;
        }

        Language = language.ToUpperInvariant();
        LanguageChanged?.Invoke();
    }

    public bool HasKey(string key) =>
        _tables.TryGetValue(Language, out var table) && table.ContainsKey(StripMarker(key));

    /// <summary>The text of the key in the current language, or the key itself when it has none.</summary>
    public string Translate(string key)
    {
        var bare = StripMarker(key);
        if (_tables.TryGetValue(Language, out var table) && table.TryGetValue(bare, out var text))
        {
            return text;
        }

        if (_reportedMissing.Add(Language + "/" + bare))
        {
            _log.Warning($"Localization key missing for {Language}: {bare}");
        }

        return key;
    }

    /// <summary>The text of the key in a given language (the demo shows both at once).</summary>
    public string TranslateIn(string language, string key)
    {
        var previous = Language;
        Language = language;
        try
        {
            return Translate(key);
        }
        finally
        {
            Language = previous;
        }
    }

    private static string StripMarker(string key) => key.StartsWith('^') ? key[1..] : key;
}
