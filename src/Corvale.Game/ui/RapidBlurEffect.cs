namespace Corvale.Game.Ui;

/// <summary>
/// Blurs everything its camera draws while it is enabled: the window that shows a blurred snapshot of the screen
/// calls <see cref="RenderStart"/>, captures at the end of the frame and calls <see cref="RenderEnd"/>. The live
/// instance's settings are shared through the static copies, which it takes back every frame. Without its shader
/// the picture passes through unchanged.
/// </summary>
public sealed class RapidBlurEffect : Behaviour, ILayoutBound
{
    public const string DownSampleValueProperty = "_DownSampleValue";

    public static int ChangeValue;
    public static float ChangeValue2;
    public static int ChangeValue3;
    public static RenderTexture? CaptureTx;
    public static RapidBlurEffect? m_Singleton;

    static RapidBlurEffect() => ResettableState.Register(static () =>
    {
        ChangeValue = 0;
        ChangeValue2 = 0;
        ChangeValue3 = 0;
        CaptureTx = null;
        m_Singleton = null;
    });

    public static void BindLayout(LayoutRegistry r) =>
        r.Register<RapidBlurEffect>("RapidBlurEffect")
            .String("shaderName", c => c.ShaderName, (c, v) => c.ShaderName = v)
            .Int("downSampleNum", c => c.DownSampleNum, (c, v) => c.DownSampleNum = v)
            .Float("blurSpreadSize", c => c.BlurSpreadSize, (c, v) => c.BlurSpreadSize = v)
            .Int("blurIterations", c => c.BlurIterations, (c, v) => c.BlurIterations = v);

    public string ShaderName = Shader.RapidBlur;
    public Shader? CurShader;
    public Material? CurMaterial;
    public int DownSampleNum = 2;
    public float BlurSpreadSize = 3.0f;
    public int BlurIterations = 3;

    private Camera? camera;

    /// <summary>The blur material, made on first use from the shader.</summary>
    public Material? material
    {
        get
        {
            if (CurMaterial is null && CurShader is not null)
            {
                CurMaterial = new Material(CurShader.Name) { Name = "blur" };
            }

            return CurMaterial;
        }
    }

    /// <summary>What the backend runs for the current settings; null when nothing is blurred.</summary>
    public BlurSettings? Settings => CurShader is null ? null : new BlurSettings(DownSampleNum, BlurSpreadSize, BlurIterations);

    public static void RenderStart() => m_Singleton?.Enabled = true;

    public static void RenderEnd() => m_Singleton?.Enabled = false;

    protected override void Awake()
    {
        m_Singleton = this;
        camera = SceneObject.GetComponent<Camera>();
    }

    protected override void Start()
    {
        ChangeValue = DownSampleNum;
        ChangeValue2 = BlurSpreadSize;
        ChangeValue3 = BlurIterations;
        CurShader = Shader.Find(ShaderName);
        Apply();
    }

    protected override void OnEnable() => Apply();

    protected override void Update()
    {
        DownSampleNum = ChangeValue;
        BlurSpreadSize = ChangeValue2;
        BlurIterations = ChangeValue3;
        Apply();
    }

    protected override void OnDisable()
    {
        camera?.Blur = null;
        CurMaterial = null;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(m_Singleton, this))
        {
            m_Singleton = null;
        }
    }

    private void Apply()
    {
        if (camera is null || !IsActiveAndEnabled)
        {
            return;
        }

        var settings = Settings;
        camera.Blur = settings;
        if (settings is { } s && material is { } m)
        {
            m.SetFloat(DownSampleValueProperty, s.DownSampleSpread);
        }
    }
}
