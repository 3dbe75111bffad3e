/// <summary>A cell of the fog grid: X counts along world X, Y along world Z.</summary>
public readonly record struct FogCell(int X, int Y);
