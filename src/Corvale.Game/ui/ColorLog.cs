/*
 * Accepts coloured log calls and discards them: every method body is empty, though callers still
 * pay for building the message they pass.
 */
namespace Corvale.Game.Ui;

/// <summary>Coloured debug messages; silent in this build.</summary>
public static class ColorLog
{
    public static void LogColor(string msg, Color color)
    {
    }

    public static void LogRed(string msg)
    {
    }

    public static void LogGreen(string msg)
    {
    }

    public static void LogBlue(string msg)
    {
    }

    public static void LogYellow(string msg)
    {
    }

    public static void LogWhite(string msg)
    {
    }

    public static void LogWarning(string msg)
    {
    }
}
