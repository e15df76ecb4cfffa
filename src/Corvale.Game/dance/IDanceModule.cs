namespace Corvale.Game.Dance;

/// <summary>The dance module. The running dance, results and start/finish join this interface with the dance session.</summary>
public interface IDanceModule
{
    /// <summary>Number of rounds of the current dance.</summary>
    int TotalDanceRound { get; set; }
}
