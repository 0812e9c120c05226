using BrickVolley.ArtForge.Paint;

namespace BrickVolley.ArtForge.Recipes;

/// <summary>One picture to make: the resource name it is saved under and how to paint it.</summary>
internal sealed record Recipe(string ResourceName, Func<GlyphFont, Picture> Paint);
