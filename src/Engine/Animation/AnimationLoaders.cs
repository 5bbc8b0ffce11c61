namespace Brassholm.Engine;

/// <summary>Loaders of the animation documents: sprite sheets, sprite clips, property clips and state machines; curve fields of documents.</summary>
internal static class AnimationLoaders
{
    public static void Register(ResourceCache resources)
    {
        resources.RegisterJsonType(nameof(SpriteSheet), typeof(SpriteSheet), static r => SpriteSheet.FromJson(r.Json, r.FileLabel, r.World.Log));
        resources.RegisterJsonType(nameof(SpriteClip), typeof(SpriteClip), static r => SpriteClip.FromJson(r.Json, r.FileLabel, SheetOf(r), r.World.Log));
        resources.RegisterJsonType(nameof(PropertyClip), typeof(PropertyClip), static r => PropertyClip.FromJson(r.Json, r.FileLabel, r.World.Log));
        resources.RegisterJsonType("StateMachine", typeof(StateMachineDefinition), static r => StateMachineDefinition.FromJson(r.Json, r.FileLabel, r.World.Log));
        resources.RegisterValueReader(typeof(HermiteCurve), HermiteCurve.ReadDocumentValue);
    }

    // A sprite clip names its sheet by resource path in its "sheet" field.
    private static SpriteSheet? SheetOf(ResourceRequest request) =>
        request.Json.TryGetProperty("sheet", out var sheet) && sheet.ValueKind == System.Text.Json.JsonValueKind.String
            ? request.World.Resources.Load<SpriteSheet>(sheet.GetString()!)
            : null;
}
