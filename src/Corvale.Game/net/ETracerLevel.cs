namespace Corvale.Game.Net;

/// <summary>Levels of the network trace log; a log set to a level records that level and everything above it.</summary>
public enum ETracerLevel
{
    DEBUG = 0,
    TRACE = 1,
    WARN = 2,
    INFOR = 3,
    ERROR = 4,
    FATAL = 5,
    MAX = 6,
}
