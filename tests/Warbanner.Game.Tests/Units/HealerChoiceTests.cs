using System.Numerics;
using Warbanner.Engine;
using Warbanner.Game.Units;

namespace Warbanner.Game.Tests.Units;

public sealed class HealerChoiceTests
{
    /// <summary>
    /// On random fields of allies (whole-number places so distances tie, the unhurt and the wounded, objects of the
    /// tag that are no unit, switched-off allies, the healer among its own side) the healer's choice through the field
    /// equals the plain pass over its side in creation order: a patient within 2 stays; otherwise the first wounded
    /// ally within 2, else the nearest wounded one; nobody wounded keeps the patient it had.
    /// </summary>
    [Fact]
    public void A_healer_chooses_its_patient_as_the_plain_pass_does()
    {
        var random = new GameRandom(31);
        for (var layout = 0; layout < 600; layout++)
        {
            var scene = new Scene(layout);
            var spread = random.Chance(0.4f) ? 5 : 30;
            var allies = new List<SceneObject>();
            var healer = scene.Create("Healer").AddComponent(new Healer { attackTag = "Player" });
            healer.Owner.Tag = "Player";
            for (var i = random.Range(0, random.Chance(0.2f) ? 200 : 25); i > 0; i--)
            {
                var obj = scene.Create("Ally " + allies.Count);
                obj.Tag = "Player";
                obj.Transform.Position = new Vector3(random.Range(-spread, spread), 0, random.Range(-spread, spread));
                if (random.Chance(0.9f))
                {
                    obj.AddComponent(new Character { startLives = 10, lives = random.Chance(0.5f) ? 10 : random.Range(1, 10) });
                }

                if (random.Chance(0.1f))
                {
                    obj.SetActive(false);
                }

                allies.Add(obj);
            }

            for (var question = 0; question < 4; question++)
            {
                healer.Transform.Position = new Vector3(random.Range(-spread, spread), 0, random.Range(-spread, spread));
                SceneObject? patient = random.Range(0, 3) switch
                {
                    1 when allies.Count > 0 => allies[random.Range(0, allies.Count)],
                    2 => scene.Create("Gone"),
                    _ => null,
                };
                if (patient is { Name: "Gone" })
                {
                    patient.Transform.Position = healer.Transform.Position + Vector3.UnitX;
                    scene.Destroy(patient);
                }

                if (allies.Count > 0 && allies[random.Range(0, allies.Count)].GetComponent<Character>() is { } hurt)
                {
                    // Lives change without any change of place or tag: the choice must still see them.
                    hurt.lives = random.Range(1, 11);
                }

                var expected = PlainPass(healer, patient);
                healer.currentTarget = patient;
                healer.FindCurrentTarget();
                Assert.True(ReferenceEquals(expected, healer.currentTarget),
                    $"layout {layout}, question {question}: plain pass chose {expected?.Name ?? "none"}, field chose {healer.currentTarget?.Name ?? "none"}");
                scene.Step(1f / 60f);
            }
        }
    }

    // The healer's choice walked out over its side in creation order, every running minimum testing the patient.
    private static SceneObject? PlainPass(Healer healer, SceneObject? current)
    {
        var best = float.PositiveInfinity;
        var position = healer.Transform.Position;
        foreach (var ally in healer.Scene.TaggedView(healer.attackTag))
        {
            if (ReferenceEquals(ally, healer.Owner) || !ally.ActiveInHierarchy
                || ally.GetComponent<Character>() is not { } unit || unit.lives >= unit.startLives)
            {
                continue;
            }

            var distance = Vector3.Distance(position, ally.Transform.Position);
            if (distance >= best)
            {
                continue;
            }

            best = distance;
            if (!SceneObject.Exists(current) || Vector3.Distance(position, current.Transform.Position) > 2f)
            {
                current = ally;
            }
        }

        return current;
    }
}
