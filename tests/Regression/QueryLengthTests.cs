using System.Numerics;
using Stillhouse.Platform;
using Queries = Stillhouse.Platform.Physics;

namespace Stillhouse.Tests;

/// <summary>
/// A query's length is how far it reaches: a surface exactly that far away is hit. Jitter's own limit is strict,
/// which made the ground checker's 4 m ray and the player's 2 m probe miss ground lying exactly at their length.
/// </summary>
public class QueryLengthTests
{
    public enum Query { Ray, Sphere }

    // The surface is 4 m away; the rows are the query's length.
    public static TheoryData<Query, string, float, bool> Rows => LimitTable.Of(
        (Query.Ray, new LimitTable<bool>().AtLeast(4f, true, false)),
        (Query.Sphere, new LimitTable<bool>().AtLeast(4f, true, false)));

    [Theory]
    [MemberData(nameof(Rows))]
    public void A_query_reaches_a_surface_exactly_as_far_as_its_length(Query query, string side, float length, bool hits)
    {
        _ = side;
        var engine = TestEngine.Create();
        // A slab whose top is at y = 0.5.
        new SceneObject("slab").Add<BoxCollider>(c => c.Size = new Vector3(40, 1, 40));
        engine.RunFrame(TestEngine.Frame);

        const float Radius = 0.25f;
        bool found = query == Query.Ray
            ? Queries.Raycast(new Vector3(0, 0.5f + 4f, 0), -Vector3.UnitY, length, out var hit)
            : Queries.SphereCast(new Vector3(0, 0.5f + 4f + Radius, 0), Radius, -Vector3.UnitY, length, out hit);

        Assert.Equal(hits, found);
        if (found) Assert.Equal(4f, hit.Distance, 4);
    }
}
