using System.Numerics;
using LaneRunner.Game.Core;
using LaneRunner.Platform.Input;
using LaneRunner.Platform.Scenes;
using LaneRunner.Tests.Harness;

namespace LaneRunner.Tests.Game.Core;

/// <summary>The runner's procedural poses as a player sees them from frame to frame.</summary>
public class FigureMotionTests
{
    private static float Angle(Quaternion q) => 2 * MathF.Acos(Math.Clamp(MathF.Abs(q.W), 0, 1));

    private static float Turn(Quaternion a, Quaternion b) => Angle(Quaternion.Conjugate(a) * b);

    private static SceneObject?[] Joints(FigureRig r) => [r.model, r.head, r.armL, r.armR, r.legL, r.legR];

    [Theory]
    [InlineData(0, Key.Up)]
    [InlineData(0, Key.Down)]
    [InlineData(1, Key.Up)]
    [InlineData(2, Key.Down)]
    public void Poses_blend_from_state_to_state_without_a_jump_in_any_joint(int character, Key move)
    {
        using var f = new RunFixture(characterIndex: character);
        var rig = f.Runner.GetComponent<FigureRig>()!;
        var joints = Joints(rig);
        var last = joints.Select(j => j?.LocalRotation ?? Quaternion.Identity).ToArray();
        float worst = 0;
        string where = "";
        void Watch(int frames, string what)
        {
            for (int n = 0; n < frames; n++)
            {
                f.Step();
                for (int i = 0; i < joints.Length; i++)
                {
                    if (joints[i] is not { } j) continue;
                    float d = Turn(last[i], j.LocalRotation);
                    if (d > worst) { worst = d; where = $"{what}, joint {i}, frame {n}"; }
                    last[i] = j.LocalRotation;
                }
            }
        }
        // From standing into the run, into the move and out of it, and into a lane change.
        f.T.StepUntil(() => f.P.canMove, 400, "the run to start");
        Watch(40, "run");
        f.T.PressKey(move);
        Watch(90, move.ToString());
        f.T.PressKey(Key.Left);
        Watch(40, "lane change");
        // The run's own swing turns a limb about 0.17 rad a frame at its fastest; a snap is far more.
        Assert.True(worst < 0.3f, $"a joint turned {worst:0.00} rad in one frame ({where})");
    }

    [Fact]
    public void The_runner_leans_into_a_lane_change_and_stands_up_again()
    {
        using var f = new RunFixture();
        var rig = f.Runner.GetComponent<FigureRig>()!;
        f.StartRunning();
        f.Step(30);
        float Roll() => MathF.Asin(Math.Clamp(Vector3.Transform(Vector3.UnitY, rig.model!.LocalRotation).X, -1, 1));
        Assert.InRange(Roll(), -0.01f, 0.01f);
        f.Press(Key.Right);
        float most = 0;
        for (int i = 0; i < 15; i++) { f.Step(); most = MathF.Max(most, Roll()); }
        // The top of the body goes the way the runner moves (+x is to the right).
        Assert.True(most > 0.08f, $"leaned only {most:0.000} rad");
        f.Step(60);
        Assert.InRange(Roll(), -0.02f, 0.02f);
    }

    [Fact]
    public void A_landing_squashes_the_figure_briefly_and_it_springs_back()
    {
        using var f = new RunFixture();
        var rig = f.Runner.GetComponent<FigureRig>()!;
        f.StartRunning();
        f.Step(30);
        Assert.Equal(Vector3.One, rig.model!.LocalScale);
        f.Press(Key.Up);
        float lowest = 1;
        for (int i = 0; i < 150; i++) { f.Step(); lowest = MathF.Min(lowest, rig.model.LocalScale.Y); }
        Assert.InRange(lowest, 0.7f, 0.92f);
        Assert.Equal(1f, rig.model.LocalScale.Y, 3);
    }
}
