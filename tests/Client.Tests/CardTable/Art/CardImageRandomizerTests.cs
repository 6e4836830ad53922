/*
 * Checks how the randomizer turns frame time into face changes, read back from the material's
 * atlas vector. A manual clock fixes the length of a frame, and a counting random source makes the
 * drawn column and row predictable. The constructor wires the loop, the component and the
 * material, so a test only has to run frames and compare.
 */
using System.Numerics;
using Client.CardTable.Art;
using Runtime.Core;
using Runtime.Rendering;
using Runtime.Timing;

namespace Client.Tests.CardTable.Art;

public sealed class CardImageRandomizerTests : IDisposable
{
    private const string Cell = "_Atlas_Element_Numbers";
    private readonly ManualFrameClock _clock = new(0.5);
    private readonly GameLoop _loop;
    private readonly Material _material = new();
    private readonly CountingRandom _random = new();
    private readonly CardImageRandomizer _randomizer;

    public CardImageRandomizerTests()
    {
        _loop = new GameLoop(_clock);
        _randomizer = new SceneObject("card").AddComponent<CardImageRandomizer>(r => r.Random = _random);
        _randomizer.Init(_material);
    }

    public void Dispose() => _loop.Dispose();

    [Fact]
    public void A_half_second_frame_changes_the_face_once_and_carries_the_rest()
    {
        _loop.RunFrame();
        Assert.Equal(1, _random.Faces);
        // One change uses up 0.2 of the 0.5 seconds, so 0.3 stays on the timer.
        Assert.Equal(0.3f, _randomizer._timer, 4);
        Assert.Equal(new Vector4(0, 1, 0, 0), _material.GetVector(Cell));
        _loop.RunFrame();
        Assert.Equal(2, _random.Faces);
        // The draws 2 and 3 give column 2 % 13 = 2 and row 3 % 4 = 3.
        Assert.Equal(new Vector4(2, 3, 0, 0), _material.GetVector(Cell));
    }

    [Fact]
    public void Faces_come_from_thirteen_columns_and_four_rows()
    {
        _loop.RunFrame();
        Assert.Equal([(0, 13), (0, 4)], _random.Ranges.Take(2));
    }

    [Fact]
    public void A_short_frame_waits_and_a_disabled_randomizer_keeps_the_last_face()
    {
        // Two frames of 0.1 seconds are needed to reach the 0.2 second interval.
        _clock.FrameSeconds = 0.1;
        _loop.RunFrame();
        Assert.Equal(0, _random.Faces);
        _loop.RunFrame();
        Assert.Equal(1, _random.Faces);
        var face = _material.GetVector(Cell);
        _randomizer.Enabled = false;
        // Ten frames make a full second, enough for several changes if the component still ran.
        _loop.RunFrames(10);
        Assert.Equal(1, _random.Faces);
        Assert.Equal(face, _material.GetVector(Cell));
    }

    // Hands out 0, 1, 2, ... and records the ranges asked for; two draws make one face.
    private sealed class CountingRandom : Random
    {
        private int _next;
        public List<(int Min, int Max)> Ranges { get; } = [];
        public int Faces => Ranges.Count / 2;

        public override int Next(int minValue, int maxValue)
        {
            Ranges.Add((minValue, maxValue));
            return minValue + _next++ % (maxValue - minValue);
        }
    }
}
