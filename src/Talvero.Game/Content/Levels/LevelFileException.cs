namespace Talvero.Game;

/// <summary>A level file that cannot be used; the message names the file and the field.</summary>
public sealed class LevelFileException : Exception
{
    public LevelFileException(string file, string field, string problem)
        : base($"{file}: field \"{field}\" {problem}")
    {
        File = file;
        Field = field;
    }

    public LevelFileException(string file, string problem) : base($"{file}: {problem}")
    {
        File = file;
        Field = "";
    }

    public string File { get; }
    public string Field { get; }
}
