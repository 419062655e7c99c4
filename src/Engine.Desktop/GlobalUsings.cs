global using TableFlick.Engine.Rendering;
global using EngineColor = TableFlick.Engine.Rendering.Color;
global using RayColor = Raylib_cs.Color;
global using EngineTexture = TableFlick.Engine.Rendering.Texture;
