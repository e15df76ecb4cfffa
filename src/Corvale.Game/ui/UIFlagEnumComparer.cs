namespace Corvale.Game.Ui;

/// <summary>Compares window flags as plain integers, so flag-keyed maps never box.</summary>
public sealed class UIFlagEnumComparer : IEqualityComparer<UIFlag>
{
    public bool Equals(UIFlag x, UIFlag y) => (int)x == (int)y;

    public int GetHashCode(UIFlag obj) => (int)obj;
}
