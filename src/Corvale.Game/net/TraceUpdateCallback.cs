namespace Corvale.Game.Net;

/// <summary>Receives one drained trace record.</summary>
public delegate void TraceUpdateCallback(DateTime time, ETracerLevel level, string context, string file, int line);
