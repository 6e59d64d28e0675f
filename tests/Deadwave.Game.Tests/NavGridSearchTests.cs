using System.Numerics;

namespace Deadwave.Game.Tests;

/// <summary>
/// The grid's path search and the queries agents make every frame, on the grids of the real levels and of the zombie
/// arena, against <see cref="ReferenceNavGrid"/>: the same corners, bit for bit, for paths that bend, go straight,
/// end short of a target they cannot reach, for every agent radius the zombies use, one search after another on the
/// same grid (its search state is reused).
/// </summary>
public sealed class NavGridSearchTests : GameTest
{
    private static readonly float[] Radii = [0.3f, 0.35f, 0.4f, 0.5f];

    private static NavGrid Open(string scene)
    {
        if (scene == ZombieArenaScene.SceneName)
        {
            SceneManager.RegisterBuilder("Arena Without Zombies", s => ZombieArenaScene.Build(s, 0, false));
            SceneManager.LoadNow("Arena Without Zombies");
        }
        else
        {
            ProgressStore.Mode.Set("Mission");
            ProgressStore.Level.Set(1);
            SceneManager.LoadNow(scene);
        }
        return NavigationService.Active.EnsureGrid();
    }

    /// <summary>A small generator of its own, so that the pairs tried do not depend on what else drew numbers.</summary>
    private sealed class Draw(uint seed)
    {
        private uint state = seed;

        public int Next(int below)
        {
            state = state * 1664525u + 1013904223u;
            return (int)((state >> 8) % (uint)below);
        }

        public float Offset(float cell) => (Next(1001) / 1000f - 0.5f) * 0.98f * cell;
    }

    private static Vector3 Inside(NavGrid grid, int cell, Draw draw) =>
        grid.CellCentre(cell) + new Vector3(draw.Offset(grid.CellSize), 0f, draw.Offset(grid.CellSize));

    [Theory]
    [InlineData("Outskirts")]
    [InlineData("Downtown")]
    [InlineData("Harbour")]
    [InlineData("Hospital")]
    [InlineData("Survival")]
    [InlineData(ZombieArenaScene.SceneName)]
    public void Paths_are_the_reference_searchs_corner_for_corner(string scene)
    {
        NavGrid grid = Open(scene);
        var reference = new ReferenceNavGrid(grid);
        var draw = new Draw(7);
        var corners = new Vector3[2];
        int bending = 0, partial = 0;
        foreach (float radius in Radii)
        {
            int[] passable = Enumerable.Range(0, reference.Cells).Where(i => reference.Passable(i, radius)).ToArray();
            // Walkable cells too near a wall for this radius: targets a search cannot reach.
            int[] tight = Enumerable.Range(0, reference.Cells).Where(i => reference.Walkable(i) && !reference.Passable(i, radius)).ToArray();
            Assert.NotEmpty(passable);
            for (int n = 0; n < 150; n++)
            {
                int startCell = passable[draw.Next(passable.Length)];
                int targetCell = n % 5 == 4 && tight.Length > 0 ? tight[draw.Next(tight.Length)] : passable[draw.Next(passable.Length)];
                Vector3 start = Inside(grid, startCell, draw), target = Inside(grid, targetCell, draw);

                NavMeshPathStatus status = grid.FindPath(start, startCell, target, targetCell, radius, ref corners, out int count);
                (List<Vector3> expected, NavMeshPathStatus expectedStatus) = reference.FindPath(start, startCell, target, targetCell, radius);

                Assert.Equal(expectedStatus, status);
                Assert.Equal(expected, corners.Take(count));
                if (count > 2) bending++;
                if (status == NavMeshPathStatus.PathPartial) partial++;
            }
        }
        Assert.True(bending > 20, $"only {bending} of the paths bend");
        Assert.True(partial > 20, $"only {partial} of the paths end short");
    }

    [Theory]
    [InlineData("Outskirts")]
    [InlineData("Harbour")]
    [InlineData(ZombieArenaScene.SceneName)]
    public void An_agents_per_frame_questions_have_the_reference_answers(string scene)
    {
        NavGrid grid = Open(scene);
        var reference = new ReferenceNavGrid(grid);
        var draw = new Draw(11);
        foreach (float radius in Radii)
        {
            for (int i = 0; i < reference.Cells; i++) Assert.True(reference.Passable(i, radius) == grid.Passable(i, radius), $"cell {i}, radius {radius}");
            int[] walkable = Enumerable.Range(0, reference.Cells).Where(reference.Walkable).ToArray();
            for (int n = 0; n < 2000; n++)
            {
                int cell = walkable[draw.Next(walkable.Length)];
                Vector3 p = Inside(grid, cell, draw);
                // A step of up to a cell and a half (a frame's move, pushed by neighbours), and a sight line of up to 20 m.
                Vector3 step = p + new Vector3(draw.Offset(3f * grid.CellSize), 0f, draw.Offset(3f * grid.CellSize));
                Vector3 far = p + new Vector3(draw.Offset(40f), 0f, draw.Offset(40f));
                Assert.Equal(reference.HeightAt(step, cell), grid.HeightAt(step, cell));
                Assert.Equal(reference.CanMove(p, step, radius), grid.CanMove(p, step, radius));
                Assert.Equal(reference.LineOfSight(p, far, radius), grid.LineOfSight(p, far, radius));
                Assert.Equal(reference.CellCentre(cell), grid.CellCentre(cell));
            }
        }
    }
}
