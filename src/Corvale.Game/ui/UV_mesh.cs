using System.Numerics;

namespace Corvale.Game.Ui;

/// <summary>
/// Scrolls the texture of a mesh effect on the renderer's own material copy, tinted once, wrapping the offset into
/// [-1, 1]. With <see cref="pauseTimer"/> it follows the game's time (and stops when the game pauses), otherwise real time.
/// </summary>
public sealed class UV_mesh : Behaviour, ILayoutBound
{
    public const string TintColorProperty = "_TintColor";

    public static void BindLayout(LayoutRegistry r) =>
        r.Register<UV_mesh>("UV_mesh")
            .Bool("pauseTimer", c => c.pauseTimer, (c, v) => c.pauseTimer = v)
            .Vector2("uvDefaultTiling", c => c.uvDefaultTiling, (c, v) => c.uvDefaultTiling = v)
            .Vector2("uvDefaultOffset", c => c.uvDefaultOffset, (c, v) => c.uvDefaultOffset = v)
            .Vector2("uvOffsetSpeed", c => c.uvOffsetSpeed, (c, v) => c.uvOffsetSpeed = v)
            .Color("matDefaultColor", c => c.matDefaultColor, (c, v) => c.matDefaultColor = v);

    public bool pauseTimer;
    public Vector2 uvDefaultTiling = Vector2.One;
    public Vector2 uvDefaultOffset = Vector2.Zero;
    public Vector2 uvOffsetSpeed = Vector2.Zero;
    public Color matDefaultColor = Color.White;
    public Renderer? _renderer;
    public Material? _mat;
    public Vector2 m_offset;
    public Vector2 m_tiling;

    protected override void Awake()
    {
        _renderer = SceneObject.GetComponent<Renderer>();
        _mat = _renderer?.Material;
        if (_mat is null)
        {
            Enabled = false;
            return;
        }

        _mat.SetColor(TintColorProperty, matDefaultColor);
    }

    protected override void Start()
    {
        m_offset = uvDefaultOffset;
        m_tiling = uvDefaultTiling;
        if (_mat is not null)
        {
            _mat.MainTextureOffset = m_offset;
            _mat.MainTextureScale = m_tiling;
        }
    }

    protected override void Update()
    {
        if (_mat is null || uvOffsetSpeed == Vector2.Zero)
        {
            return;
        }

        var dt = pauseTimer ? GameTime.DeltaTime : GameTime.UnscaledDeltaTime;
        m_offset += uvOffsetSpeed * dt;
        m_offset = new Vector2(Wrap(m_offset.X), Wrap(m_offset.Y));
        _mat.MainTextureOffset = m_offset;
    }

    protected override void OnDestroy()
    {
        // The copy was this component's alone; the renderer goes back to nothing it does not own.
        _mat = null;
    }

    private static float Wrap(float v) => v > 1 ? v - 1 : v < -1 ? v + 1 : v;
}
