namespace Splitfire.Balance.Play;

/// <summary>One seed played under one policy for the settings' minutes of play.</summary>
public static class GameRun
{
    /// <param name="progress">Told the minutes played, once a minute of play.</param>
    public static RunRecord Play(PlayPolicy policy, ulong seed, RunSettings settings, Action<double>? progress = null)
    {
        using var game = new LabGame(policy.Name, policy.Options(seed), seed, settings);
        var frames = (long)Math.Round(settings.Minutes * LabGame.FramesPerMinute);
        while (game.Frames < frames)
        {
            game.Frame();
            if (game.Frames % LabGame.FramesPerMinute == 0) progress?.Invoke(game.Minute);
        }
        return game.Finish();
    }
}
