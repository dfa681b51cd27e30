using Core;
using Hearth.Scenes;
using ObjectSpawningSystem;

namespace ObjectSpawnSystem;

/// <summary>
/// One helper's way into a whole field: it shows the helper the fullest bought plot as the field's
/// repository and stands on it, so every plot of the field is harvested, not only the first. A trip
/// starts at the fullest plot; once the helper stands there it keeps taking from that plot until it
/// is empty, then moves on to the next fullest. Each helper has its own, so two helpers at one field
/// never turn each other's aim. Kept on a child of the field's first plot: it is on while the field is.
/// </summary>
public sealed class FieldHarvest : Behaviour, IObjectSpawner
{
    /// <summary>Within this distance of a plot, the helper counts as standing at it.</summary>
    public const float AtPlotDistance = 1.5f;

    /// <summary>Set in the scene: the field's plots, in buying order (a plot is bought while its object is on).</summary>
    public readonly List<SceneObject> plots = new();

    /// <summary>Set in the scene: the helper that harvests through this.</summary>
    public Transform? harvester;

    private IObjectSpawner? _current;
    private SceneObject? _currentPlot;

    /// <summary>The plot the helper takes from now.</summary>
    public SceneObject? CurrentPlot => _currentPlot;

    public IObjectRepository Repo
    {
        get
        {
            Aim();
            return _current!.Repo;
        }
        set => throw new InvalidOperationException("A field's items live on its plots.");
    }

    public void SpawnObject()
    {
        Aim();
        _current!.SpawnObject();
    }

    public void OnTake() => _current?.OnTake();

    private void Aim()
    {
        var standing = _currentPlot != null && harvester != null && _currentPlot.ActiveInHierarchy
            && Ground(harvester.Position - _currentPlot.Transform.Position) <= AtPlotDistance * AtPlotDistance;
        if (_current != null && standing && _current.Repo.HasItem()) return;
        SceneObject? best = null;
        IObjectSpawner? bestSpawner = null;
        var most = -1;
        foreach (var plot in plots)
        {
            if (!plot.ActiveInHierarchy || plot.GetComponent<IObjectSpawner>() is not { } spawner) continue;
            var count = spawner.Repo.GetMax() - spawner.Repo.GetRemainingSpace();
            if (count > most)
            {
                most = count;
                best = plot;
                bestSpawner = spawner;
            }
        }
        if (bestSpawner == null)
        {
            // No plot is on: the first one stands for the field, empty as it is.
            best = plots[0];
            bestSpawner = plots[0].GetComponent<IObjectSpawner>() ?? throw new InvalidOperationException($"'{plots[0].Name}' has no spawner.");
        }
        _current = bestSpawner;
        _currentPlot = best;
        Transform.Position = best!.Transform.Position;
    }

    private static float Ground(System.Numerics.Vector3 d) => d.X * d.X + d.Z * d.Z;
}
