namespace BrickVolley.Engine.Physics;

/// <summary>Which of the 32 layers interact, kept symmetric; a row is a bit mask of the layers a layer meets.</summary>
internal sealed class LayerMatrix
{
    public const int LayerCount = 32;

    private readonly uint[] rows = new uint[LayerCount];

    public LayerMatrix() => Array.Fill(rows, uint.MaxValue);

    public static bool IsValidLayer(int layer) => (uint)layer < LayerCount;

    public uint Row(int layer) => rows[layer];

    public bool Collide(int a, int b) => (rows[a] & (1u << b)) != 0;

    public void Set(int a, int b, bool collide)
    {
        if (collide)
        {
            rows[a] |= 1u << b;
            rows[b] |= 1u << a;
        }
        else
        {
            rows[a] &= ~(1u << b);
            rows[b] &= ~(1u << a);
        }
    }
}
