using System.Linq.Expressions;
using System.Reflection;
using Corvale.Engine.Objects;
using Corvale.Game.Ui;

namespace Corvale.TestSupport;

/// <summary>
/// How a test fills a window's or cell's layout link without a layout: the links' setters are private to their
/// classes, so the game's other classes only read them; a test may write one, named by its getter, as its layout
/// would. Anything but a link is refused.
/// </summary>
public static class LayoutLinks
{
    /// <summary>Sets <paramref name="link"/> of <paramref name="component"/> to <paramref name="value"/>, which it returns.</summary>
    public static TRef SetLink<T, TRef>(this T component, Expression<Func<T, TRef>> link, TRef value) where T : Component
    {
        ArgumentNullException.ThrowIfNull(component);
        var member = (link.Body as MemberExpression)?.Member
            ?? throw new ArgumentException($"{link} does not name a member.", nameof(link));

        // A private setter is found only on the class that declares the member.
        var property = member.DeclaringType!.GetProperty(member.Name,
            BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
        if (property?.GetCustomAttribute<LinkAttribute>() is null || property.SetMethod is null)
        {
            throw new ArgumentException($"{member.DeclaringType.Name}.{member.Name} is not a layout link.", nameof(link));
        }

        property.SetValue(component, value);
        return value;
    }
}
