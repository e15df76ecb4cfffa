using Corvale.Game.Resources;

namespace Corvale.Game.Dance;

/// <summary>
/// Starts the stage show's asset items and calls back once for each: when it completes (inside the call when its
/// bundle is cached), or, when its load fails, at the next <see cref="Poll"/>, so a missing bundle costs the show that
/// piece and never holds the dance's loading. Whoever reads the item checks its fields.
/// </summary>
public sealed class DanceAssetLoads
{
    private readonly List<Pending> pending = [];

    /// <summary>Items started and not settled yet.</summary>
    public int Count => pending.Count;

    public void Load(LoadingBundle item, Action done)
    {
        var entry = new Pending(item, done);
        pending.Add(entry);
        try
        {
            item.Load(() => Settle(entry));
        }
        catch (InvalidOperationException e)
        {
            Log.Warning("Stage show asset did not load: " + e.Message);
        }

        Poll();
    }

    /// <summary>Calls back for the items whose loads ended without a completion.</summary>
    public void Poll()
    {
        for (var i = pending.Count - 1; i >= 0; i--)
        {
            var entry = pending[i];
            if (entry.Item.IsLoadFailed || (entry.Item.IsLoadComplete && !entry.Called))
            {
                Log.Warning($"Stage show asset '{entry.Item.FullPath}' did not load; the show goes on without it.");
                Settle(entry);
            }
        }
    }

    /// <summary>Forgets the items still loading: their completions, if any come, call nobody.</summary>
    public void Clear()
    {
        foreach (var entry in pending)
        {
            entry.Called = true;
        }

        pending.Clear();
    }

    private void Settle(Pending entry)
    {
        if (entry.Called)
        {
            return;
        }

        entry.Called = true;
        pending.Remove(entry);
        entry.Done();
    }

    private sealed class Pending(LoadingBundle item, Action done)
    {
        public LoadingBundle Item { get; } = item;

        public Action Done { get; } = done;

        public bool Called;
    }
}
