namespace Corvale.Game.Ui;

/// <summary>
/// Fills a filled sprite in <see cref="mCount"/> steps at <see cref="mFPS"/> steps a second in real time: 1/count,
/// 2/count, ... up to whole, then again from the first step, or, without <see cref="loop"/>, it stops there full.
/// </summary>
public partial class UISpriteFilledAnimation : Behaviour, ILayoutBound
{
    public static void BindLayout(LayoutRegistry r) =>
        r.Register<UISpriteFilledAnimation>("UISpriteFilledAnimation")
            .Int("fps", c => c.mFPS, (c, v) => c.mFPS = v)
            .Bool("loop", c => c.mLoop, (c, v) => c.mLoop = v)
            .Int("count", c => c.mCount, (c, v) => c.mCount = v);

    public int mFPS = 30;
    public bool mLoop = true;
    public int mCount = 10;
    /// <summary>The filled sprite; its own node's sprite when the layout names none.</summary>
    [Link(Optional = true)] public UiSprite? sprite { get; private set; }
    public float mDelta;
    public int mIndex;
    public bool mActive = true;

    public bool loop
    {
        get => mLoop;
        set => mLoop = value;
    }

    public bool isPlaying => mActive;

    public void Play() => mActive = true;

    public void Pause() => mActive = false;

    public void ResetToBeginning()
    {
        mActive = true;
        mIndex = 1;
        sprite?.FillAmount = mCount > 0 ? 1f / mCount : 1f;
    }

    protected override void Start() => sprite ??= SceneObject.GetComponent<UiSprite>();

    protected override void Update()
    {
        if (!mActive || mFPS <= 0)
        {
            return;
        }

        mDelta += GameTime.UnscaledDeltaTime;
        var rate = 1f / mFPS;
        if (mDelta <= rate)
        {
            return;
        }

        mDelta -= rate;
        mIndex++;
        if (mIndex > mCount)
        {
            mIndex = 1;
            mActive = mLoop;
            if (!mActive)
            {
                return;
            }
        }

        sprite?.FillAmount = mCount > 0 ? (float)mIndex / mCount : 1f;
    }
}
