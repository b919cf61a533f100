namespace Sandlot.Bench.Network.Load;

/// <summary>What the harness tells its worker threads; written by one thread, read by the others.</summary>
internal sealed class LoadControl
{
    public const int Connect = 0;
    public const int CreatorsEnter = 1;
    public const int AllEnter = 2;
    public const int Sending = 3;
    public const int Quiet = 4;
    public const int Done = 5;

    public volatile int Stage;
    public volatile bool Recording;
    public volatile bool SecondHalf;
    public volatile int ResetEpoch;
}
