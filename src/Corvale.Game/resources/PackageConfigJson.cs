using System.Text.Json.Serialization;

namespace Corvale.Game.Resources;

/// <summary>The package configuration's reader, written at build time.</summary>
[JsonSerializable(typeof(PackageConfig))]
internal sealed partial class PackageConfigJson : JsonSerializerContext;
