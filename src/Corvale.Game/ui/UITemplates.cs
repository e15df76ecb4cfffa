using Corvale.Game.Resources;

namespace Corvale.Game.Ui;

/// <summary>
/// Loads a widget template of a window package ("ui/{package}.u") and hands it over; the returned item holds
/// the template and is destroyed by whoever asked. <see cref="Source"/> is the bundle loader by default; the
/// picture tests read the same layouts from the content folder.
/// </summary>
public static class UITemplates
{
    public delegate LoadingBundle? TemplateSource(string package, string template, Action<SceneObject?> done);

    public static TemplateSource Source { get; set; } = FromBundle;

    static UITemplates() => ResettableState.Register(static () => Source = FromBundle);

    /// <summary>Starts the load; <paramref name="done"/> gets the template, or null when it cannot be had (logged).</summary>
    public static LoadingBundle? Load(string package, string template, Action<SceneObject?> done) => Source(package, template, done);

    private static LoadingBundle? FromBundle(string package, string template, Action<SceneObject?> done)
    {
        var item = new UIPrefabAssetItem(package, template);
        var called = false;
        try
        {
            item.Load(() =>
            {
                called = true;
                done(item.Template);
            });
        }
        catch (Exception e)
        {
            Log.Error($"Template {template} of ui/{package}.u failed: {e.Message}");
        }

        if (!called && item.IsLoadFailed)
        {
            Log.Error($"Template {template} of ui/{package}.u is missing.");
            done(null);
        }

        return item;
    }
}
