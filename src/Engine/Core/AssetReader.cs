using System.Text.Json;

namespace Engine;

/// <summary>Fills a data asset from its JSON file: fields by name; asset and template references as resource paths.</summary>
internal static class AssetReader
{
    private static readonly SerializerContext s_context = new(
        isReferenceType: t => typeof(EngineObject).IsAssignableFrom(t),
        resolveReference: Resources.ResolveReference,
        referencePath: o => o is DataAsset a ? a.resourcePath : null);

    public static void Populate(DataAsset asset, JsonElement root) => FieldSerializer.Populate(asset, root, s_context);
}
