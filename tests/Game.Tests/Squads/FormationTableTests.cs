/*
 * Pins entries of the formation and team tables and the fallback each lookup returns for an index
 * outside its table.
 */
using System.Numerics;
using TableFlick.Game.Squads;

namespace TableFlick.Game.Tests.Squads;

public sealed class FormationTableTests
{
    /// <summary>
    /// A bad formation or a bad unit index, negative or too large, gives the zero vector instead of
    /// throwing.
    /// </summary>
    public static TheoryData<int, int, Vector3> Spots => new()
    {
        { 0, 0, new Vector3(-15f, -0.75f, -0.5f) },
        { 0, 1, new Vector3(-10f, 4.25f, -0.5f) },
        { 1, 4, new Vector3(-3f, -0.75f, -0.5f) },
        { 2, 2, new Vector3(-11f, -4.25f, -0.5f) },
        { 3, 4, new Vector3(-11f, -6.25f, -0.5f) },
        { 4, 4, new Vector3(-1.5f, 4.75f, -0.5f) },
        { 5, 0, Vector3.Zero },
        { 0, 5, Vector3.Zero },
        { -1, 2, Vector3.Zero },
    };

    [Theory]
    [MemberData(nameof(Spots))]
    public void Formation_spots_and_out_of_range_indices(int formation, int unit, Vector3 expected) =>
        Assert.Equal(expected, FormationManager.getPositionInFormation(formation, unit));

    /// <summary>
    /// X is the power rating that scales a flick, as in 1 + 9 / 50 for team 4. Teams 21 and −1 fall
    /// back to (3, 3).
    /// </summary>
    [Theory]
    [InlineData(4, 9f, 3f)]
    [InlineData(0, 7f, 5f)]
    [InlineData(5, 3f, 10f)]
    [InlineData(20, 3f, 7f)]
    [InlineData(21, 3f, 3f)]
    [InlineData(-1, 3f, 3f)]
    public void Team_profiles_and_unknown_teams(int team, float power, float bonus) =>
        Assert.Equal(new Vector2(power, bonus), TeamsManager.getTeamSettings(team));
}
