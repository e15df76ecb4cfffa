using Corvale.Engine.Diagnostics;
using Corvale.Engine.Objects;

namespace Corvale.Engine.Ui;

/// <summary>
/// A designer callback: a name saved in a layout and the registered action it stands for. The action gets
/// the object the callback sits on.
/// </summary>
public sealed record UiCallback(string Name, Action<SceneObject> Action)
{
    public void Invoke(SceneObject source)
    {
        try
        {
            Action(source);
        }
        catch (Exception e)
        {
            Log.Error($"Callback '{Name}' on '{source.Name}' threw: {e}");
        }
    }
}
