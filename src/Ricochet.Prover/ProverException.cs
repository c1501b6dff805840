namespace Ricochet.Prover;

/// <summary>A level the prover cannot play or a proof it cannot read; the message names the level or file and the problem.</summary>
public sealed class ProverException(string message) : Exception(message);
