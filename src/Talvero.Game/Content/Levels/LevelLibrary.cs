using Talvero.Engine;

namespace Talvero.Game;

/// <summary>
/// Serves level templates by name ("Lvl 12") from the level files in assets/levels. A missing
/// file is not this provider's business; a broken one is refused once, with one log line, and
/// served as a notice that takes the player back to the menu.
/// </summary>
public sealed class LevelLibrary
{
    readonly string _dir;
    readonly Func<World, LevelDefinition, SceneObject>? _build;
    readonly Dictionary<string, LevelDefinition?> _read = new(StringComparer.Ordinal);
    readonly Dictionary<string, string> _refused = new(StringComparer.Ordinal);

    /// <summary>Without <paramref name="build"/> the library only reads definitions (a scene that builds its levels itself).</summary>
    public LevelLibrary(string levelsDir, Func<World, LevelDefinition, SceneObject>? build = null)
    {
        _dir = levelsDir;
        _build = build;
    }

    public static string DefaultDir(World world) => Path.Combine(world.Options.AssetsDir, "levels");

    public void Register(World world) => world.Resources.AddProvider(Provide);

    /// <summary>The definition of a level file, or null when it is missing or refused.</summary>
    public LevelDefinition? Definition(string name)
    {
        if (_read.TryGetValue(name, out var known)) return known;
        LevelDefinition? def = null;
        string path = Path.Combine(_dir, name + ".json");
        if (name.StartsWith("Lvl ", StringComparison.Ordinal) && name.IndexOfAny(new[] { '/', '\\' }) < 0 && File.Exists(path))
        {
            try { def = LevelFileReader.ReadFile(path); }
            catch (LevelFileException e)
            {
                Log.Write("Level refused: " + e.Message);
                _refused[name] = e.File;
            }
        }
        _read[name] = def;
        return def;
    }

    /// <summary>True when the level's file exists but was refused.</summary>
    public bool IsRefused(string name) => RefusedFile(name) != null;

    /// <summary>The name of the level's file when it exists but was refused ("Lvl 12.json"), else null.</summary>
    public string? RefusedFile(string name)
    {
        Definition(name);
        return _refused.TryGetValue(name, out var file) ? file : null;
    }

    Template? Provide(string name)
    {
        var def = Definition(name);
        if (def != null && _build != null)
        {
            var build = _build;
            return new Template(name, w => build(w, def));
        }
        if (_build != null && _refused.TryGetValue(name, out var file)) return new Template(name, w => LevelRefusedNotice.Build(w, file));
        return null;
    }
}
