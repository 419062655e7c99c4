global using TableFlick.Engine.Diagnostics;
global using TableFlick.Engine.Storage;
