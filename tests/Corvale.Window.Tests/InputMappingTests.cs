/*
 * Checks two translations from raylib input to engine input: KeyMap for keys and TouchTracker for
 * touches. The touch test feeds one set of points a frame and steps the loop, whose BeforeUpdate
 * pass writes down the touches it finds in the loop's input.
 */
using System.Numerics;
using Corvale.Engine.Frame;
using Corvale.Engine.Input;
using Corvale.Engine.Raylib;
using Corvale.Engine.Time;
using Raylib_cs;

namespace Corvale.Window.Tests;

public sealed class InputMappingTests
{
    [Theory]
    [InlineData(KeyboardKey.Enter, KeyCode.Return)]
    [InlineData(KeyboardKey.Zero, KeyCode.Alpha0)]
    [InlineData(KeyboardKey.Nine, KeyCode.Alpha9)]
    [InlineData(KeyboardKey.A, KeyCode.A)]
    [InlineData(KeyboardKey.Z, KeyCode.Z)]
    [InlineData(KeyboardKey.Kp7, KeyCode.Keypad7)]
    [InlineData(KeyboardKey.F12, KeyCode.F12)]
    [InlineData(KeyboardKey.Grave, KeyCode.BackQuote)]
    [InlineData(KeyboardKey.Apostrophe, KeyCode.Quote)]
    [InlineData(KeyboardKey.CapsLock, KeyCode.None)]
    public void DeviceKeysMapToEngineKeys(KeyboardKey device, KeyCode expected) =>
        Assert.Equal(expected, KeyMap.Map(device));

    [Fact]
    public void EveryEngineKeyHasOneDeviceKey()
    {
        // Both lists are sorted with duplicates kept, so an engine key that is missing, or reached
        // from two device keys, fails the comparison.
        var mapped = KeyMap.DeviceKeys.Select(KeyMap.Map).ToList();
        var engineKeys = Enum.GetValues<KeyCode>().Where(k => k is not KeyCode.None and not KeyCode.Count);
        Assert.Equal(engineKeys.Order(), mapped.Order());
    }

    [Fact]
    public void TouchPointsBecomeTouchesWithPhases()
    {
        var loop = new EngineLoop(new ManualClock());
        var tracker = new TouchTracker();
        var seen = new List<string>();
        loop.AddPass(FramePhase.BeforeUpdate, 0, () =>
        {
            foreach (var t in loop.Input.Touches)
            {
                seen.Add($"{t.FingerId}:{t.Phase}:{t.Position.X},{t.Position.Y}:{t.DeltaPosition.X}");
            }
        });

        void Frame(params (int, Vector2)[] points)
        {
            // Fed before the step, since the recording pass runs inside it.
            tracker.Feed(points, loop.Input);
            loop.Step(0.016f);
        }

        Frame((3, new Vector2(10, 10)), (5, new Vector2(50, 50)));
        // Finger 3 goes from X 10 to 14, hence Moved with a delta of 4.
        Frame((3, new Vector2(14, 10)), (5, new Vector2(50, 50)));
        // A finger ends by its absence: 3 is reported once more at its last place, 14,10, with no
        // delta.
        Frame((5, new Vector2(50, 50)));
        Frame();

        Assert.Equal(
        [
            "3:Began:10,10:0", "5:Began:50,50:0",
            "3:Moved:14,10:4", "5:Stationary:50,50:0",
            "5:Stationary:50,50:0", "3:Ended:14,10:0",
            "5:Ended:50,50:0",
        ], seen);
    }
}
