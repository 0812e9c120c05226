namespace BrickVolley.Engine.Raylib.Rendering;

/// <summary>What a frame left in the renderer's vertex batch before the end of the frame sent it to the GPU.</summary>
public readonly record struct BatchStats(int DrawCalls, int Vertices);
