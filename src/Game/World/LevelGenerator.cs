using System.Numerics;
using Driftwell.Engine;
using OrvoUtils.Extensions;

namespace Driftwell.Game;

/// <summary>
/// Fills the sea with floating garbage on a jittered square grid. Every choice draws from the engine's
/// random source in a fixed order (the cell's chance, the template, the two jitters, the bob's start),
/// so a seed always makes the same sea.
/// </summary>
/// <remarks>
/// A new sea takes the pieces of the one it replaces where it can: a piece of the template drawn is moved
/// into its cell and started again, rather than a sea of objects destroyed and as many made anew, which
/// froze the frame at the end of a trip (and handed the garbage collector every piece). The draws are
/// the same either way, so the sea is too.
/// </remarks>
public sealed class LevelGenerator : Behaviour
{
    /// <summary>The animation state every garbage template bobs with.</summary>
    public const string BobState = "MoveVertically";

    public GameConfig config = null!;

    /// <summary>The garbage templates, picked with equal chance.</summary>
    public ObjectTemplate[] prefabs = [];

    /// <summary>x: the low coordinate of the field on both X and Z; |x| + |y| + 2 is the width the grid spreads over.</summary>
    public Vector2 spawnArea;

    /// <summary>The garbage in the sea, in the order it was made; the capture takes pieces out of it.</summary>
    public List<GameObject> spawnedObjects = new();

    // The template each piece of this sea was made from, and the last sea's pieces waiting to be reused.
    private readonly Dictionary<GameObject, ObjectTemplate> _templateOf = new();
    private readonly Dictionary<ObjectTemplate, Queue<GameObject>> _spares = new();
    private readonly HashSet<GameObject> _reused = new();

    protected override void Start() => Generate();

    public void Generate()
    {
        var n = config.objectsPerRow;
        if (n <= 0) return;
        if (prefabs.Length == 0)
        {
            Engine.Log.Warning("The level generator has no garbage templates; the sea stays empty.", GameObject);
            return;
        }

        var random = Engine.Random;
        var step = (MathF.Abs(spawnArea.Y) + MathF.Abs(spawnArea.X) + 2f) / n;
        for (var i = 0; i < n; i++)
        {
            for (var j = 0; j < n; j++)
            {
                // A chance of 1 or more fills every cell, even on the rare draw of exactly 1.
                var roll = random.Value;
                if (!(roll < config.spawnChance || config.spawnChance >= 1f)) continue;

                var template = prefabs.GetRandomItem(random);
                var nx = random.Range(-1, 1);
                var nz = random.Range(-1, 1);
                var position = new Vector3(
                    step * j + spawnArea.X + config.positionNoise * nx,
                    0f,
                    step * i + spawnArea.X + config.positionNoise * nz);

                var piece = Place(template, position);
                piece.Transform.TweenScale(1f, 0.5f).From(0f);
                var bobStart = random.Value;
                piece.GetComponentInChildren<AnimationPlayer>()?.Play(BobState, 0, bobStart);
                spawnedObjects.Add(piece);
            }
        }
    }

    /// <summary>Clears the sea (pieces still shrinking after a capture too) and fills it anew.</summary>
    public void Regenerate()
    {
        foreach (var piece in spawnedObjects)
        {
            if (TemplateToReuse(piece) is not { } template)
            {
                Engine.Destroy(piece);
                continue;
            }
            SparesOf(template).Enqueue(piece);
            _reused.Add(piece);
        }
        // What a piece had running belongs to the old sea: its growth, a pulse, a shrink that would take
        // it out of the new sea's list when it ends.
        Engine.Tweens.KillAll(_reused);
        _reused.Clear();
        spawnedObjects.Clear();
        _templateOf.Clear();
        Generate();
        foreach (var spares in _spares.Values)
            while (spares.TryDequeue(out var piece)) Engine.Destroy(piece);
    }

    /// <summary>
    /// The template of a piece the next sea may take: one left as it was made. A piece being caught,
    /// shrinking or showing a blink is destroyed instead, with what it has running.
    /// </summary>
    private ObjectTemplate? TemplateToReuse(GameObject piece)
    {
        if (piece.IsDestroyed || piece.IsDestroyPending || !_templateOf.TryGetValue(piece, out var template)) return null;
        var collectible = piece.GetComponent<CollectibleController>();
        return collectible is { IsCaptured: false, IsBlinking: false } ? template : null;
    }

    /// <summary>A piece of <paramref name="template"/> at <paramref name="position"/>: a spare of the last sea, or a new one.</summary>
    private GameObject Place(ObjectTemplate template, Vector3 position)
    {
        GameObject piece;
        if (_spares.TryGetValue(template, out var spares) && spares.TryDequeue(out var spare))
        {
            piece = spare;
            piece.Transform.Position = position;
            piece.Transform.Rotation = Quaternion.Identity;
        }
        else
        {
            piece = Engine.Instantiate(template, position, Quaternion.Identity);
        }
        _templateOf[piece] = template;
        return piece;
    }

    private Queue<GameObject> SparesOf(ObjectTemplate template)
    {
        if (!_spares.TryGetValue(template, out var spares)) _spares[template] = spares = new Queue<GameObject>();
        return spares;
    }
}
