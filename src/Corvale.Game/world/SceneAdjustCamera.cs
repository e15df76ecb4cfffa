namespace Corvale.Game.World;

/// <summary>
/// Widens a camera on screens relatively taller than the 800 x 480 design screen, so that the design width stays in
/// view: the field of view (perspective) or orthographic size grows by the ratio of the two scales.
/// </summary>
public sealed class SceneAdjustCamera : Behaviour
{
    public const int PerspectiveMode = 1;

    public float m_AspectWidth = 800;
    public float m_AspectHeight = 480;
    public int m_CameraMode = PerspectiveMode;
    private Camera? m_Camera;
    private float m_fOrthSize;
    private float m_fOrthFov;

    protected override void Start()
    {
        m_Camera = GetComponent<Camera>();
        if (m_Camera is not null)
        {
            m_fOrthSize = m_Camera.OrthographicSize;
            m_fOrthFov = m_Camera.FieldOfView;
        }

        Adjust();
    }

    protected override void Update() => Adjust();

    /// <summary>One adjustment for the current screen size.</summary>
    public void Adjust()
    {
        if (m_Camera is not { IsDestroyed: false } camera || !EngineLoop.HasCurrent)
        {
            return;
        }

        var rw = EngineLoop.Current.ScreenWidth / m_AspectWidth;
        var rh = EngineLoop.Current.ScreenHeight / m_AspectHeight;
        var k = rw < rh ? rh / rw : 1;
        if (m_CameraMode == PerspectiveMode)
        {
            camera.FieldOfView = k * m_fOrthFov;
        }
        else
        {
            camera.OrthographicSize = k * m_fOrthSize;
        }
    }
}
