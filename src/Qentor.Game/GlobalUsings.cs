global using System.Numerics;
global using Qentor.Engine;
global using Random = Qentor.Engine.Random;
