namespace Shoal.Game;

/// <summary>The effects table, by index.</summary>
public class ParticleSystemData
{
}
