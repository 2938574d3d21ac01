using System;

namespace Tollbridge.Content.Levels;

/// <summary>
/// A level or tuning file that cannot be played: one message naming the file, the JSON path and what is
/// wrong, so a designer can go straight to the line. The executable prints it and exits with code 3.
/// </summary>
public sealed class LevelFileException : Exception
{
    public LevelFileException()
        : this("level", "$", "cannot be read")
    {
    }

    public LevelFileException(string message)
        : this("level", "$", message)
    {
    }

    public LevelFileException(string message, Exception innerException)
        : base(message, innerException)
    {
        FileName = "level";
        JsonPath = "$";
        Problem = message;
    }

    public LevelFileException(string fileName, string jsonPath, string problem)
        : base(fileName + ": " + jsonPath + ": " + problem)
    {
        FileName = fileName;
        JsonPath = jsonPath;
        Problem = problem;
    }

    /// <summary>The file as the player or designer named it.</summary>
    public string FileName { get; }

    /// <summary>Where in the document, as <c>$.payZones[2].price</c>; <c>$</c> for the file as a whole.</summary>
    public string JsonPath { get; }

    /// <summary>What is wrong, without the file and the path.</summary>
    public string Problem { get; }
}
