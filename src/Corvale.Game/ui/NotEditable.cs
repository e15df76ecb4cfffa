namespace Corvale.Game.Ui;

/// <summary>Components an authoring tool locked against editing; there is no editor here, so <see cref="Clear"/> only forgets them.</summary>
public sealed class NotEditable : Behaviour
{
    public List<Component> ComponentList = [];
    public List<bool> EditableFlagList = [];

    public void Clear()
    {
        ComponentList.Clear();
        EditableFlagList.Clear();
    }
}
