using Brassholm.Engine;

namespace Brassholm.ArtGen;

/// <summary>One painted output, by its path under content/resources: an image or a text document.</summary>
public sealed record ArtFile(string Path, Texture? Image, string? Text);
