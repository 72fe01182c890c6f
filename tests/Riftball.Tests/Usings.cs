global using System.Numerics;
global using Riftball.Engine;
