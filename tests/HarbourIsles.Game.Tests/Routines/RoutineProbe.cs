using System.Collections;

namespace HarbourIsles.Game.Tests.Routines;

/// <summary>A routine that counts its steps: one per frame for the given number of frames, then it ends.</summary>
internal sealed class RoutineProbe
{
    public int Steps { get; private set; }

    public bool Ended { get; private set; }

    public IEnumerator Run(int frames = int.MaxValue)
    {
        for (int i = 0; i < frames; i++)
        {
            Steps++;
            yield return null;
        }
        Ended = true;
    }
}
