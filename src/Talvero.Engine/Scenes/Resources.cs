namespace Talvero.Engine;

/// <summary>Templates loaded by name ("Lvl 12"); providers read them from data on first use.</summary>
public sealed class Resources
{
    readonly Dictionary<string, Template> _loaded = new(StringComparer.Ordinal);
    readonly List<Func<string, Template?>> _providers = new();

    public void Register(Template template) => _loaded[template.Name] = template;

    /// <summary>A provider returns null for names it does not know.</summary>
    public void AddProvider(Func<string, Template?> provider) => _providers.Add(provider);

    /// <summary>The template of that name, or null (with one log line) when there is none.</summary>
    public Template? Load(string name)
    {
        if (_loaded.TryGetValue(name, out var t)) return t;
        foreach (var p in _providers)
        {
            t = p(name);
            if (t != null) { _loaded[name] = t; return t; }
        }
        Log.Write($"Resource not found: \"{name}\"");
        return null;
    }

    public bool Exists(string name)
    {
        if (_loaded.ContainsKey(name)) return true;
        foreach (var p in _providers)
            if (p(name) is { } t) { _loaded[name] = t; return true; }
        return false;
    }
}
