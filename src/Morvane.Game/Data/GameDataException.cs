namespace Morvane;

/// <summary>A content file of the game could not be read. The message names the file, the line and the problem.</summary>
public sealed class GameDataException : Exception
{
    public string FileName { get; } = "";
    /// <summary>1-based line, 0 when the problem is not tied to a line (missing file).</summary>
    public int Line { get; }
    public int Column { get; }
    public string Problem { get; } = "";

    public GameDataException() { }
    public GameDataException(string message) : base(message) { Problem = message; }
    public GameDataException(string message, Exception inner) : base(message, inner) { Problem = message; }

    public GameDataException(string fileName, int line, int column, string problem, Exception? inner = null)
        : base(Describe(fileName, line, column, problem), inner)
    {
        FileName = fileName;
        Line = line;
        Column = column;
        Problem = problem;
    }

    static string Describe(string file, int line, int column, string problem)
        => line > 0 ? $"{file}, line {line}, column {column}: {problem}" : $"{file}: {problem}";
}
