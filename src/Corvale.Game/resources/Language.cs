namespace Corvale.Game.Resources;

/// <summary>The languages of the client. The names are the localisation table's language names; the values are the login screen's list indexes.</summary>
public enum Language
{
    Chinese = 0,
    English = 1,
    Bengali = 2,
    Tamil = 3,
    Hindi = 4,
}
