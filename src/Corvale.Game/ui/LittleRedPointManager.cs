namespace Corvale.Game.Ui;

/// <summary>
/// Keeps the live red dots and re-evaluates them about once a second (the UI module ticks it each frame).
/// Dots whose markers are gone are dropped at the next refresh. While <see cref="Running"/> is false (during
/// a reconnection) nothing changes.
/// </summary>
public sealed class LittleRedPointManager
{
    static LittleRedPointManager() => ResettableState.Register(static () => s_singleton = null);

    public const float UpdateInterval = 1.0f;

    private static LittleRedPointManager? s_singleton;

    public bool Running = true;
    private float m_timer;
    private readonly List<LittleRedPoint> m_points = [];
    private readonly List<int> m_toRemoveIndexs = [];

    public static LittleRedPointManager Singleton => s_singleton ??= new LittleRedPointManager();

    public int Count => m_points.Count;

    public void Register(ILittleRedPointable? obj)
    {
        if (obj?.GetLittleRedPoint() is not { } points)
        {
            return;
        }

        foreach (var p in points)
        {
            if (p is null)
            {
                continue;
            }

            p.Refresh();
            m_points.Add(p);
        }
    }

    public void Update() => Update(GameTime.DeltaTime);

    /// <summary>One frame of <paramref name="deltaTime"/> seconds.</summary>
    public void Update(float deltaTime)
    {
        if (!Running)
        {
            return;
        }

        if (m_timer < 0)
        {
            m_timer = UpdateInterval;
            RefreshPoints();
        }
        else
        {
            m_timer -= deltaTime;
        }
    }

    public void Clear() => m_points.Clear();

    public void RefreshPoints()
    {
        for (var i = 0; i < m_points.Count; i++)
        {
            var p = m_points[i];
            if (p.Exist)
            {
                p.Refresh();
            }
            else
            {
                m_toRemoveIndexs.Add(i);
            }
        }

        for (var i = m_toRemoveIndexs.Count - 1; i >= 0; i--)
        {
            m_points.RemoveAt(m_toRemoveIndexs[i]);
        }

        m_toRemoveIndexs.Clear();
    }
}
