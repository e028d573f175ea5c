namespace Ky.ProcGen;

/// <summary>A map generator of the generator front's table, filling its grid at the given size.</summary>
public delegate void GenerateFunctor(int szX, int szY);
