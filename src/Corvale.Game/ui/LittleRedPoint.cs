using System.Numerics;

namespace Corvale.Game.Ui;

/// <summary>A red dot: a marker under a parent object, shown while its condition holds.</summary>
public sealed class LittleRedPoint
{
    public const int DefaultDepth = 30;

    public readonly Func<bool> m_condition;
    public readonly LittleRedPointWidget? m_ui;

    public LittleRedPoint(SceneObject parent, Vector3 position, Func<bool> condition)
        : this(parent, DefaultDepth, position, condition)
    {
    }

    public LittleRedPoint(SceneObject parent, int depth, Vector3 position, Func<bool> condition)
    {
        m_condition = condition ?? throw new ArgumentNullException(nameof(condition));
        m_ui = LittleRedPointWidget.Create(parent, depth, position);
    }

    /// <summary>While its marker exists; the marker goes with its parent object.</summary>
    public bool Exist => m_ui is not null && !m_ui.IsDestroyed && !m_ui.SceneObject.IsDestroyed;

    /// <summary>Shows or hides the marker by the condition; a dot whose parent is inactive keeps its state unasked.</summary>
    public void Refresh()
    {
        if (m_ui?.ParentObj is { ActiveInHierarchy: true })
        {
            m_ui.Show = m_condition();
        }
    }
}
