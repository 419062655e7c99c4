global using System.Net;
global using System.Numerics;
global using LiteNetLib;
global using LiteNetLib.Utils;
global using TableFlick.Engine.Diagnostics;
