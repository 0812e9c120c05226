// The namespace BrickVolley.Engine.Raylib hides raylib's own Raylib class, so it is reached by alias.
global using Rl = Raylib_cs.Raylib;
global using RlColor = Raylib_cs.Color;
global using RlRectangle = Raylib_cs.Rectangle;
