using System.Numerics;
using Corvale.Engine.Objects;

namespace Corvale.Engine.Ui;

/// <summary>Bounds of the widgets under an object, in another object's space.</summary>
public static class UiBounds
{
    /// <summary>
    /// The rectangle that holds every active widget at or below <paramref name="content"/>, in the space of
    /// <paramref name="relativeTo"/>; null when there is no widget.
    /// </summary>
    public static UiRect? Relative(Transform relativeTo, Transform content, bool includeInactive = false)
    {
        Matrix4x4.Invert(relativeTo.LocalToWorld, out var toLocal);
        UiRect? result = null;
        Walk(content, toLocal, includeInactive, ref result);
        return result;
    }

    private static void Walk(Transform t, in Matrix4x4 toLocal, bool includeInactive, ref UiRect? result)
    {
        var obj = t.SceneObject;
        if (!includeInactive && !obj.ActiveSelf)
        {
            return;
        }

        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is UiWidget w && (includeInactive || w.Enabled) && !w.IsDestroyed)
            {
                var m = t.LocalToWorld * toLocal;
                var r = UiRect.Transform(w.LocalRect, m);
                result = result is { } acc ? acc.Encapsulate(r) : r;
            }
        }

        for (var i = 0; i < t.ChildCount; i++)
        {
            Walk(t.GetChild(i), toLocal, includeInactive, ref result);
        }
    }
}
