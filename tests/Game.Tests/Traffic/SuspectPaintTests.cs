/*
 * Holds the suspect's paint apart from the traffic's, first over the palettes alone and then over
 * generated cities on levels without decoys. The last test ties a built suspect car to its
 * description, so that the words shown and the paint worn come from the same palette entry. Both
 * city and car need a host and a config instance set up beforehand.
 */
using Searchlight.Content.Data;
using HVGameplay;
using Searchlight.Content.City;
using Searchlight.Content.Pursuit;
using Searchlight.Engine;

namespace Searchlight.Game.Tests.Traffic;

/// <summary>
/// The suspect's paint against the traffic: told apart by a CIE76 colour difference of at least
/// <see cref="CarPalette.DistinctPaintDistance"/> (40) on the levels that have no decoys.
/// </summary>
public sealed class SuspectPaintTests
{
    [Fact]
    public void The_distance_tells_a_taxi_from_a_yellow_close_to_it_and_every_suspect_paint_clears_the_traffic_paints_and_the_taxis()
    {
        // The yellow that passed for a taxi in play is well inside the bound; the bound is what separates them.
        Assert.InRange(CarPalette.Distance(Color.FromHex("#E8D21B"), CarPalette.TaxiYellow), 0f, CarPalette.DistinctPaintDistance / 2f);
        Assert.Equal(0f, CarPalette.Distance(CarPalette.TaxiYellow, CarPalette.TaxiYellow), 3);

        foreach (var paint in CarPalette.SuspectPaints)
        {
            // Taxi yellow is appended because it must be cleared like the traffic paints.
            foreach (var traffic in CarPalette.Paints.Append(CarPalette.TaxiYellow))
            {
                Assert.True(CarPalette.Distance(paint.Colour, traffic) >= CarPalette.DistinctPaintDistance,
                    $"{paint.Name} is {CarPalette.Distance(paint.Colour, traffic):0.0} from traffic paint {traffic}");
            }
        }
        // Names must differ because the suspect's description identifies the paint by name.
        Assert.Equal(CarPalette.SuspectPaints.Length, CarPalette.SuspectPaints.Select(p => p.Name).Distinct().Count());
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(1, 1)]
    public void On_a_level_without_decoys_no_traffic_car_is_painted_near_the_suspect(int level, int stage)
    {
        // The host is not used again, but creating it sets up the world in which the city's
        // objects are built.
        _ = new HeadlessHost();
        GenericConfig<ConfigParams>.Instance = new ConfigParams();
        // Guards the premise: the distance rule is tested only for levels where no decoys are due.
        Assert.Equal(0, Difficulty.DecoysFor(level));
        // The paint index is level × 7 + stage, so the three rows use 0, 7 and 8.
        var suspect = SuspectCarTemplate.PaintFor(level * 7 + stage);
        var layout = CityGenerator.Build(level, stage, suspect);

        var paints = layout.Root.GetComponentsInChildren<PedestrianCar>()
            .Select(c => c.GetComponent<MeshRenderer>()!.SharedMaterial!.Color)
            .Distinct()
            .ToList();
        // Assert.All passes on an empty list, so a city without traffic has to fail here.
        Assert.NotEmpty(paints);
        Assert.All(paints, paint => Assert.True(CarPalette.Distance(paint, suspect) >= CarPalette.DistinctPaintDistance,
            $"traffic paint {paint} is {CarPalette.Distance(paint, suspect):0.0} from the suspect's {suspect}"));
    }

    [Fact]
    public void The_suspect_car_says_what_to_look_for_in_its_own_paint()
    {
        _ = new HeadlessHost();
        GenericConfig<ConfigParams>.Instance = new ConfigParams();
        var car = SuspectCarTemplate.Build(7);

        var description = car.GetComponent<SuspectDescription>()!;
        // The same index, 7, goes to Build and to this lookup; the test fails if the two choose
        // different paints.
        var paint = SuspectCarTemplate.SuspectPaintFor(7);
        Assert.Equal($"{paint.Name} {SuspectCarTemplate.MODEL_NAME}", description.Text);
        Assert.Equal(paint.Colour, description.m_paint);
        Assert.Contains(car.GetComponentsInChildren<MeshRenderer>(), r => r.SharedMaterial!.Color == paint.Colour);
    }
}
