namespace Quillmoor.Sim.Options;

/// <summary>What the simulator was asked to do.</summary>
public enum SimMode
{
    /// <summary>Play a run of games and report it.</summary>
    Play,

    /// <summary>Time runs at 1, 2, 4, … threads and print the speed-up.</summary>
    Bench,

    /// <summary>Play the range table and the prices and print the calibration figures.</summary>
    Tune,
}
