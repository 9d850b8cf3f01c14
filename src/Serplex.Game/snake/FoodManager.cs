using System.Numerics;
using Serplex.Engine;

namespace Serplex.Game;

/// <summary>Scatters the arena food and hands out death food from the pool.</summary>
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

    static FoodManager()
    {
        EngineStatics.Register(() =>
        {
            instance = null;
            foodType0 = "SpintFood0"; foodType1 = "SpintFood1"; foodType2 = "SpintFood2"; foodType3 = "SpintFood3";
        });
    }

    public void SpawnAllFood() { }

    public void SpawnFood(float value, Color color, Vector3 position, bool randomPosition, bool isDestroyable)
    {
        _ = value; _ = color; _ = position; _ = randomPosition; _ = isDestroyable;
    }

    public void MoveTransformOnCircle(Transform item) { _ = item; }

    public void reSpawnFood(Transform item) { _ = item; }
}
