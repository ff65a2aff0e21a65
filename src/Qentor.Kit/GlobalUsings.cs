global using System.Numerics;
global using Qentor.Engine;
