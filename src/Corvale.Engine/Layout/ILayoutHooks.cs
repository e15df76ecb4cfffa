namespace Corvale.Engine.Layout;

/// <summary>
/// For components that keep state in a saved form of their own (parallel key and value lists, say):
/// the loader calls <see cref="OnAfterLoad"/> once every field and reference of the layout is set, before
/// any creation hook; the writer calls <see cref="OnBeforeSave"/> before it reads the fields.
/// </summary>
public interface ILayoutHooks
{
    void OnAfterLoad();

    void OnBeforeSave();
}
