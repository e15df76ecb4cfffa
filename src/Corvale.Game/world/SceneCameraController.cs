using System.Numerics;
using Corvale.Engine.Physics;

namespace Corvale.Game.World;

/// <summary>
/// The orbit camera of a scene: it circles the local character's top anchor (yaw, pitch, distance), turns with
/// drags, zooms with the wheel, eases towards its wanted pose, and comes in front of walls between it and the
/// character. A click that is not a drag casts a ray and hands the hit to the scene (ground, unit or player).
/// </summary>
public sealed class SceneCameraController
{
    public const float MinDistance = 1f;
    public const float MaxDistance = 16f;
    public const float MinPitch = -30f;
    public const float MaxPitch = 60f;
    public const float DegreesPerPixel = 0.3f;
    public const float ZoomPerSecond = 10f;
    /// <summary>
    /// The share of the remaining turn the angles cover each frame: a critically damped step with a smoothing time of
    /// five frames, started from rest every frame, so the same at any frame rate.
    /// </summary>
    public const float Smoothing = 1f - 1.4f / (1.4f + 0.48f * 0.4f * 0.4f + 0.235f * 0.4f * 0.4f * 0.4f);

    /// <summary>How far in front of a blocking wall the camera stands, as a share of its distance.</summary>
    public const float CoverPull = 0.05f;
    public const float ClickRayLength = 500f;

    /// <summary>Degrees of turn per UI unit of a camera-panel drag.</summary>
    public const float DragSpeed = 0.3f;

    /// <summary>Layers that block the view: default, scene, obstacles, ground.</summary>
    public const int ObstructionMask = (1 << 0) | (1 << 10) | (1 << 15) | (1 << 16);

    private readonly Camera camera;
    private readonly Func<Transform?> pivot;
    private readonly Action<RaycastHit> onClick;
    private Vector2 pressAt;
    private Vector2 lastMouse;
    private bool dragging;
    private bool placed;
    private Vector2? oldTouch0;
    private Vector2? oldTouch1;
    private float yawSmooth;
    private float pitchSmooth;

    public SceneCameraController(Camera camera, Func<Transform?> pivot, Action<RaycastHit> onClick)
    {
        this.camera = camera;
        this.pivot = pivot;
        this.onClick = onClick;
    }

    private float pitch = 10f;
    private float distance = 6f;

    public float Yaw { get; set; } = 180f;

    /// <summary>The wanted pitch, kept within -30..60 degrees.</summary>
    public float Pitch
    {
        get => pitch;
        set => pitch = Math.Clamp(value, MinPitch, MaxPitch);
    }

    /// <summary>The wanted distance, kept within 1..16.</summary>
    public float Distance
    {
        get => distance;
        set => distance = Math.Clamp(value, MinDistance, MaxDistance);
    }

    public Camera Camera => camera;

    /// <summary>The share of <see cref="Distance"/> in use: below 1 while scenery has pulled the camera in.</summary>
    public float CoverDistance { get; private set; } = 1f;

    /// <summary>
    /// Whether the controller reads the pointer's buttons itself. The joystick window's camera panel takes over
    /// (its drags, presses and clicks come through <see cref="OnDrag"/>, <see cref="OnPress"/> and <see cref="OnClick"/>),
    /// so a press on a window above the scene never reaches the scene; without windows the pointer drives the camera.
    /// </summary>
    public bool ReadsPointer { get; set; } = true;

    /// <summary>Whether touch 0 (or the mouse) and touch 1 are pressed on the camera panel.</summary>
    public bool[] touchPressList { get; } = [false, false];

    /// <summary>Where the last press on the camera panel was, in screen pixels: the point a click casts its ray from.</summary>
    public Vector2 PressPoint { get; private set; }

    /// <summary>A camera-panel drag in UI units (y up): right turns right, up lowers the pitch.</summary>
    public void OnDrag(Vector2 delta)
    {
        ReadsPointer = false;
        if (toAdjustDistance)
        {
            return;
        }

        Yaw += delta.X * DragSpeed;
        Pitch = Math.Clamp(Pitch + delta.Y * DragSpeed * (-2f / 3f), MinPitch, MaxPitch);
    }

    /// <summary>A camera-panel tap: the scene click at the point of the press.</summary>
    public void OnClick()
    {
        ReadsPointer = false;
        if (toAdjustDistance)
        {
            return;
        }

        Click(PressPoint);
    }

    /// <summary>
    /// A camera-panel press of touch <paramref name="touchId"/> at <paramref name="screen"/> (the mouse, below 0, counts as
    /// touch 0; touches above 1 are not followed); a release with at most one touch left clears both.
    /// </summary>
    public void OnPress(bool isPressed, int touchId, Vector2 screen, int activeTouches)
    {
        ReadsPointer = false;
        if (isPressed)
        {
            if (touchId > 1)
            {
                return;
            }

            touchPressList[Math.Max(touchId, 0)] = true;
            PressPoint = screen;
            return;
        }

        if (activeTouches <= 1)
        {
            touchPressList[0] = touchPressList[1] = false;
        }
    }

    /// <summary>Drag turns, wheel zooms; a press released where it started is a click (while the controller reads the pointer).</summary>
    public void Update()
    {
        if (!EngineLoop.HasCurrent)
        {
            return;
        }

        var input = EngineLoop.Current.Input;
        var dt = EngineLoop.Current.Time.DeltaTime;
        if (ReadsPointer)
        {
            ReadPointer(input);
        }

        Pinch(input.Touches, dt);

        // The wheel zooms in either case: the desktop's stand-in for the pinch, which the stick in use holds off.
        if (input.ScrollDelta != 0 && !Ui.JoyStick.isUsingJoyStick)
        {
            Zoom(-input.ScrollDelta * ZoomPerSecond * MathF.Max(dt, 1 / 60f));
        }
    }

    /// <summary>Whether two fingers are pinching: drags and taps of the camera panel wait until one is lifted.</summary>
    public bool toAdjustDistance { get; private set; }

    /// <summary>
    /// Two fingers both pressed on the camera panel zoom: spreading brings the camera closer, closing takes it away,
    /// at <see cref="ZoomPerSecond"/> while they move. Nothing while the stick is held.
    /// </summary>
    public void Pinch(IReadOnlyList<Engine.Input.Touch> touches, float dt)
    {
        if (touches.Count > 1)
        {
            var stick = Ui.JoyStick.isUsingJoyStick;
            toAdjustDistance = !stick;
            if (!stick && touchPressList[0] && touchPressList[1])
            {
                var t0 = touches[0];
                var t1 = touches[1];
                if (t0.Phase == Engine.Input.TouchPhase.Moved || t1.Phase == Engine.Input.TouchPhase.Moved)
                {
                    if (oldTouch0 is { } o0 && oldTouch1 is { } o1)
                    {
                        var spreading = Vector2.DistanceSquared(o0, o1) < Vector2.DistanceSquared(t0.Position, t1.Position);
                        Distance += (spreading ? -ZoomPerSecond : ZoomPerSecond) * dt;
                    }

                    oldTouch0 = t0.Position;
                    oldTouch1 = t1.Position;
                }

                return;
            }
        }

        if (touches.Count <= 1)
        {
            toAdjustDistance = false;
        }

        oldTouch0 = oldTouch1 = null;
    }

    private void ReadPointer(Engine.Input.InputState input)
    {
        if (input.GetMouseButtonDown(0))
        {
            pressAt = lastMouse = input.MousePosition;
            dragging = false;
        }
        else if (input.GetMouseButton(0))
        {
            var delta = input.MousePosition - lastMouse;
            lastMouse = input.MousePosition;
            if (Vector2.Distance(input.MousePosition, pressAt) > 4)
            {
                dragging = true;
            }

            if (dragging)
            {
                Turn(delta);
            }
        }
        else if (input.GetMouseButtonUp(0) && !dragging)
        {
            Click(input.MousePosition);
        }
    }

    public void Turn(Vector2 pixels)
    {
        Yaw += pixels.X * DegreesPerPixel;
        Pitch = Math.Clamp(Pitch + pixels.Y * DegreesPerPixel, MinPitch, MaxPitch);
    }

    public void Zoom(float change) => Distance = Math.Clamp(Distance + change, MinDistance, MaxDistance);

    /// <summary>
    /// Places the camera: the angles ease towards the wanted ones, the distance is the wanted one, pulled in front of
    /// anything between the character and the camera; once nothing blocks, it eases back out over about a second.
    /// </summary>
    public void LateUpdate()
    {
        if (pivot() is not { } target)
        {
            return;
        }

        if (!placed)
        {
            // The first placement starts at the wanted pose rather than swinging in from yaw 0.
            yawSmooth = Yaw;
            pitchSmooth = Pitch;
            placed = true;
        }

        yawSmooth += (Yaw - yawSmooth) * Smoothing;
        pitchSmooth += (Pitch - pitchSmooth) * Smoothing;
        var centre = target.Position;
        var rotation = Transform.FromEuler(new Vector3(pitchSmooth, yawSmooth, 0));
        var offset = Vector3.Transform(-Vector3.UnitZ, rotation) * Distance;
        if (PhysicsWorld.Current.Raycast(new Ray(centre, Vector3.Normalize(offset)), out var hit, Distance, ObstructionMask))
        {
            var position = hit.Point - offset * CoverPull;
            CoverDistance = Vector3.Distance(position, centre) / Distance;
            camera.Transform.Position = position;
        }
        else
        {
            var dt = EngineLoop.HasCurrent ? EngineLoop.Current.Time.DeltaTime : 1 / 60f;
            CoverDistance = MathF.Min(1f, CoverDistance + (1f - CoverDistance) * dt);
            camera.Transform.Position = centre + offset * CoverDistance;
        }

        camera.Transform.Rotation = rotation;
    }

    public void Click(Vector2 screen)
    {
        var ray = camera.ScreenPointToRay(screen);
        if (PhysicsWorld.Current.Raycast(ray, out var hit, ClickRayLength))
        {
            onClick(hit);
        }
    }

    /// <summary>The flag of what a click hit: its own, or the nearest one above it.</summary>
    public static SceneFlagBase? FlagOf(RaycastHit hit) => hit.Collider.SceneObject.GetComponentInParent<SceneFlagBase>();
}
