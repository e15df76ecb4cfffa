/*
 * Hooks a pass into the engine loop that polls the frame's input state and writes a line for each
 * change it finds. Program attaches it before the loop runs, and only when the option is given.
 */
using System.Globalization;
using Corvale.Engine.Frame;
using Corvale.Engine.Input;

namespace Corvale;

/// <summary>
/// Diagnostics only (--log-input): prints the input the engine sees each frame, one line per event, so
/// that a window test or a person can check what reached the game.
/// </summary>
public static class InputLog
{
    public static void Attach(EngineLoop loop, TextWriter output)
    {
        // Input is read from the loop inside the pass, so each frame looks it up afresh.
        loop.AddPass(FramePhase.BeforeUpdate, int.MinValue, () => Write(loop.Input, output));
    }

    private static void Write(InputState input, TextWriter output)
    {
        var wrote = false;
        var p = input.MousePosition;
        // Buttons 0 to 2 are covered. A press and a release seen in one frame give two lines, the
        // press first.
        for (var b = 0; b < 3; b++)
        {
            if (input.GetMouseButtonDown(b))
            {
                output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"input: mouse-down {b} at {p.X:0},{p.Y:0}"));
                wrote = true;
            }

            if (input.GetMouseButtonUp(b))
            {
                output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"input: mouse-up {b} at {p.X:0},{p.Y:0}"));
                wrote = true;
            }
        }

        for (var i = 0; i < input.TouchCount; i++)
        {
            var t = input.GetTouch(i);
            // Only the start and end of a touch are printed; moves would add a line nearly every
            // frame.
            if (t.Phase is TouchPhase.Began or TouchPhase.Ended)
            {
                output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"input: touch {t.FingerId} {t.Phase} at {t.Position.X:0},{t.Position.Y:0}"));
                wrote = true;
            }
        }

        // None and Count bound the key range and are not keys themselves, so both are left out.
        for (var k = KeyCode.None + 1; k < KeyCode.Count; k++)
        {
            if (input.GetKeyDown(k))
            {
                output.WriteLine($"input: key-down {k}");
                wrote = true;
            }
        }

        if (input.InputString.Length > 0)
        {
            output.WriteLine($"input: typed \"{input.InputString}\"");
            wrote = true;
        }

        if (input.ScrollDelta != 0)
        {
            // The invariant culture keeps the decimal point on every system: 0.5, not 0,5.
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"input: scroll {input.ScrollDelta}"));
            wrote = true;
        }

        // Flushing only after output lets a reader see events at once, without a flush on idle
        // frames.
        if (wrote)
        {
            output.Flush();
        }
    }
}
