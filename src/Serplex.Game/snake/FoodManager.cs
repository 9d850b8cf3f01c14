/*
 * Stocks the arena with food at the start, supplies pooled food on request, and moves eaten items
 * into the heads that touched them. Start fills the arena through SpawnFood, which also records
 * the prefab's rotation for later pooled items. When a head touches an item, Food takes the first
 * glide step itself and joins the glider list through AddGlider. LateUpdate then steps each glider
 * until Food recycles it, either back to the pool or through reSpawnFood to a new random place.
 */
using System.Numerics;
using Serplex.Engine;

namespace Serplex.Game;

/// <summary>Scatters the arena food and hands out death food from the pool.</summary>
[ExecutionOrder(100)]
public class FoodManager : Behaviour
{
    public int foodQuantity = 1500;
    public float staticFoodMinSize = 2f;
    public float staticFoodMaxSize = 6f;
    public static FoodManager? instance;
    public Template? foodPrefab;
    public List<Color> foodColorRandomList = new();
    public int randomValue;
    public static string foodType0 = "SpintFood0";
    public static string foodType1 = "SpintFood1";
    public static string foodType2 = "SpintFood2";
    public static string foodType3 = "SpintFood3";

    // Items gliding into a head; stepped here so an eaten item costs no routine.
    private readonly List<Food> gliders = new(256);
    /// <summary>
    /// Copied from the first arena item made; until then pooled items spawn with the identity
    /// rotation.
    /// </summary>
    private Quaternion prefabRotation = Quaternion.Identity;
    private bool prefabRotationKnown;

    static FoodManager()
    {
        EngineStatics.Register(() =>
        {
            instance = null;
            foodType0 = "SpintFood0"; foodType1 = "SpintFood1"; foodType2 = "SpintFood2"; foodType3 = "SpintFood3";
        });
    }

    protected override void Awake() => instance = this;

    protected override void Start() => SpawnAllFood();

    protected override void OnDestroy()
    {
        // Clears the reference only if it is still this manager, so a late destroy cannot wipe out
        // a successor's registration.
        if (instance == this) instance = null;
    }

    // Runs after the heads have moved, so gliding food follows where the head is now.
    protected override void LateUpdate()
    {
        float dt = Time.DeltaTime;
        for (int i = gliders.Count - 1; i >= 0; i--)
        {
            var f = gliders[i];
            // A destroyed item is dropped without a step, because StepGlide would touch its
            // transform.
            if (f.GameObject.IsDestroyed || !f.StepGlide(dt))
            {
                int last = gliders.Count - 1;
                // The last glider fills the gap, which avoids shifting the list. Walking backwards
                // makes this work: with five gliders and slot 2 finished, the one from slot 4 has
                // already had its step this frame, and the loop goes on to slot 1.
                gliders[i] = gliders[last];
                gliders.RemoveAt(last);
            }
        }
    }

    internal void AddGlider(Food f) => gliders.Add(f);

    /// <summary>Makes the arena stock once per match.</summary>
    public void SpawnAllFood()
    {
        for (int i = 0; i < foodQuantity; i++)
            SpawnFood(Rand.Range(staticFoodMinSize, staticFoodMaxSize), PickColour(), Vector3.Zero, true, false);
    }

    private Color PickColour() => foodColorRandomList.Count == 0 ? Color.White : foodColorRandomList[Rand.Range(0, foodColorRandomList.Count)];

    /// <summary>Arena food is made new; death food comes from the pool and keeps its variant's own value and colour.</summary>
    public void SpawnFood(float value, Color color, Vector3 position, bool randomPosition, bool isDestroyable)
    {
        GameObject? item;
        if (isDestroyable)
        {
            randomValue = Rand.Range(0, 4);
            string name = randomValue switch { 0 => foodType0, 1 => foodType1, 2 => foodType2, _ => foodType3 };
            item = ObjectPool.Shared.Spawn(name, Vector3.Zero, prefabRotation);
            if (item == null) return;
        }
        else
        {
            if (foodPrefab == null) return;
            item = Instantiate(foodPrefab);
            item.Transform.Position = Vector3.Zero;
            if (!prefabRotationKnown)
            {
                prefabRotation = item.Transform.Rotation;
                prefabRotationKnown = true;
            }
            var food = item.GetComponent<Food>();
            if (food != null)
            {
                food.isDestroyable = false;
                // The points are the same for every arena item, whatever its size: Food doubles
                // this value, so eating one adds 6.
                food.foodValue = 3f;
                food.SetColor(new Color(color.R, color.G, color.B, 1f));
            }
            // The value argument only sets the size here: the default range of 2 to 6 gives scales
            // of 12 to 16.
            float s = value + 10f;
            item.Transform.LocalScale = new Vector3(s, s, s);
        }

        if (randomPosition) MoveTransformOnCircle(item.Transform);
        else item.Transform.Position = position;
        item.Transform.SetParent(Transform);
    }

    /// <summary>A random point of the arena rectangle, on the ground.</summary>
    public void MoveTransformOnCircle(Transform item)
    {
        var pop = Population.instance;
        // Without a population there is no range to draw from, so the item stays where it is.
        if (pop == null) return;
        item.Position = new Vector3(Rand.Range(-pop.RangeX, pop.RangeX), 0f, Rand.Range(-pop.RangeZ, pop.RangeZ));
    }

    /// <summary>
    /// Reuses the eaten item with its colour, scale and value unchanged.
    /// </summary>
    public void reSpawnFood(Transform item)
    {
        MoveTransformOnCircle(item);
        item.SetParent(Transform);
    }
}
