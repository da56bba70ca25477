using System.Numerics;

namespace Pelko.Desk;

/// <summary>What a still picture of the virtual desk depends on: two equal views draw the same picture.</summary>
public readonly record struct DeskView(Vector3 Position, float Yaw, float Pitch, int Spread, DeskConditions Conditions);
