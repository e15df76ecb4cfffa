namespace Corvale.Game.Dance;

/// <summary>
/// The stage show of a dance, whatever its mode: the stage behind the dancers seen from the dance camera, the camera
/// shots of the song's timeline, the show-time light and captions, and the end shot. The session calls it at its
/// steps; a dance without one (tests) dances without a stage.
/// </summary>
public interface IDanceShow
{
    /// <summary>Finds the dance's scene objects and puts the camera at the dance's pose.</summary>
    void Begin();

    /// <summary>
    /// Loads the stage, the effects and the song's camera timelines; <paramref name="done"/> runs once when all are in
    /// (inside the call when everything is cached), with false when the stage model did not load.
    /// </summary>
    void Load(string stageName, string songAssetName, Action<bool> done);

    /// <summary>Once a frame: settles failed loads and, while the camera timeline plays, shows the shots of <paramref name="musicTime"/>.</summary>
    void Update(float musicTime);

    /// <summary>Shows or hides the stage (the dance camera's view of the stage layer).</summary>
    void SetStageShown(bool shown);

    /// <summary>The show-time light and caption on or off.</summary>
    void ChangeShowTime(bool open);

    /// <summary>Stretches the show-time shots over the span [begin, end) of the music clock.</summary>
    void AddShowTimeSpan(float begin, float end);

    /// <summary>Points every virtual camera at the bones of <paramref name="dancer"/>.</summary>
    void PointCamerasAt(IDancer dancer);

    void BeginCamera();

    void EndCamera();

    /// <summary>Camera moves on or off while the shots play; off stands the camera at the dance's pose.</summary>
    void SetCameraMoving(bool on);

    /// <summary>The end shot: the camera rides the end-shot rig through its clip.</summary>
    void OpenEndShot();

    /// <summary>Gives back the camera and releases the stage, effects and timelines.</summary>
    void Dispose();
}
