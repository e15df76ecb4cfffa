namespace Corvale.Game.Ui;

/// <summary>
/// Marks a member of a layout-bound class (or of a base class of one) that its layout fills with a node or a
/// component of the same layout: <c>[Link] public UiLabel? lblName { get; private set; }</c>. The binding is written
/// at build time, by the member's own name, into a part of the class, which must therefore be <c>partial</c>; so
/// the setter stays private and other classes only read the link. A <c>List&lt;T?&gt;</c> member is a list of
/// links. Every layout that names the class must fill each of its links, unless the link is <see cref="Optional"/>.
/// </summary>
[AttributeUsage(AttributeTargets.Property | AttributeTargets.Field, Inherited = false)]
public sealed class LinkAttribute : Attribute
{
    /// <summary>A link some layouts of the class leave out; the class copes with it staying null.</summary>
    public bool Optional { get; set; }
}
