/*
 * Checks how LightGrid assigns point lights to square cells on the ground plane and gives them
 * back for a point. Reset has to come first, as it places the grid around a position and empties
 * it; Add then enters lights by index, and At reads the result.
 */
using System.Numerics;
using FortuneIsland.Platform.Rendering;

namespace FortuneIsland.Platform.Tests.Rendering;

public class LightGridTests
{
    private static int[] At(LightGrid grid, float x, float z)
    {
        Span<int> found = stackalloc int[PointLight.MaxPerPoint];
        // LightsAt fills the buffer and returns how many entries it wrote; the rest of the buffer
        // is not part of the answer.
        var n = grid.LightsAt(new Vector3(x, 0f, z), found);
        return found[..n].ToArray();
    }

    [Fact]
    public void A_light_reaches_the_cells_its_range_touches_and_no_others()
    {
        var grid = new LightGrid(cells: 8, cellSize: 10f);
        grid.Reset(Vector3.Zero);
        grid.Add(3, new Vector3(5f, 4f, 5f), 8f);

        Assert.Equal([3], At(grid, 5f, 5f));
        // The light spans x -3 to 13, so it just touches the cell from -10 to 0 but not the one
        // from 20 to 30.
        Assert.Equal([3], At(grid, -3f, 5f));
        Assert.Empty(At(grid, 25f, 5f));
        Assert.Empty(At(grid, 500f, 5f));
    }

    [Fact]
    public void A_cell_keeps_the_nearest_lights_first_whatever_the_order_they_came_in()
    {
        var grid = new LightGrid(cells: 4, cellSize: 10f);
        grid.Reset(Vector3.Zero);
        float[] distances = [9f, 2f, 14f, 6f, 11f, 1f];
        for (var i = 0; i < distances.Length; i++)
        {
            // The light at distance 14 is among the first four to arrive, so it has to give way to
            // nearer ones added later.
            grid.Add(i, new Vector3(10f + distances[i], 0f, 5f), 30f);
        }

        // Six lights east of the cell reach it; the four nearest its edge stay, nearest first.
        Assert.Equal([5, 1, 3, 0], At(grid, 5f, 5f));
    }

    [Theory]
    [InlineData(-1, 5f)]
    [InlineData(255, 5f)]
    [InlineData(0, 0f)]
    [InlineData(0, -2f)]
    [InlineData(0, float.NaN)]
    public void Lights_it_cannot_hold_are_left_out(int index, float range)
    {
        var grid = new LightGrid(cells: 4, cellSize: 10f);
        grid.Reset(Vector3.Zero);
        // NaN fails every ordered comparison, so a plain test for a range of zero or less would
        // let it through.
        grid.Add(index, new Vector3(5f, 0f, 5f), range);
        Assert.Empty(At(grid, 5f, 5f));
    }

    [Fact]
    public void The_grid_follows_the_camera_in_whole_cells_and_starts_empty()
    {
        var grid = new LightGrid(cells: 4, cellSize: 10f);
        grid.Reset(Vector3.Zero);
        grid.Add(0, new Vector3(5f, 0f, 5f), 3f);
        grid.Reset(new Vector3(103f, 0f, -47f));

        // Position 103 lies in the cell starting at 100, and two cells back gives 80; -47 lies in
        // the one starting at -50, giving -70.
        Assert.Equal(new Vector2(80f, -70f), grid.Origin);
        Assert.Empty(At(grid, 5f, 5f));
        grid.Add(1, new Vector3(100f, 0f, -50f), 3f);
        Assert.Equal([1], At(grid, 100f, -50f));
    }
}
