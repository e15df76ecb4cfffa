namespace Corvale.Game.Client;

/// <summary>A song's maximum score per star level in each mode, as its chart data holds them.</summary>
public readonly record struct SongScoreTotals(int[] Vos, int[] Bubble, int[] Quellan, int[] Track);
