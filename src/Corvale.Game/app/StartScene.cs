namespace Corvale.Game;

// Placeholder so the executable builds on its own; the real start scene replaces this file.
public static class StartScene { public const string Name = "Start"; public static void Build() { } }
