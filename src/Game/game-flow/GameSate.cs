/// <summary>Where the game is: before the first start, during a run, or after a level has been finished.</summary>
public enum GameSate
{
    GameOver = 0,
    Playing = 1,
    Paused = 2,
}
