using System.Text.Json.Serialization;

namespace Corvale.Engine.Assets;

/// <summary>The bundle manifest's reader and writer, written at build time.</summary>
[JsonSerializable(typeof(BundleManifest))]
internal sealed partial class BundleManifestJson : JsonSerializerContext;
