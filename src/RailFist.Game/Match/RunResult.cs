namespace RailFist.Game.Match;

/// <summary>How a run ended, as the run flow tells it to whoever books the run (<see cref="RunFlow.RunEnded"/>).</summary>
/// <param name="Endless">An endless run; else a belt exam (won or lost, as the story knows).</param>
/// <param name="Kills">The enemies struck dead in the run.</param>
public readonly record struct RunResult(bool Endless, int Kills);
