namespace BrickVolley.SoundForge.Instruments;

/// <summary>
/// A struck bar described by its partials: frequency ratios to the pitch, starting levels and decay time
/// constants in seconds (upper partials die first, which is what makes wood sound like wood).
/// </summary>
public sealed record ModalTimbre(double[] Ratios, double[] Levels, double[] Taus, double Attack);
