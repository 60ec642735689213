namespace Splitfire.Runtime.Physics;

/// <summary>Which layers collide with which; symmetric. Every pair collides unless the screen says otherwise.</summary>
public sealed class LayerMatrix
{
    private readonly uint[] _collidesWith = new uint[31];

    public LayerMatrix()
    {
        for (var i = 0; i < _collidesWith.Length; i++) _collidesWith[i] = (1u << 31) - 1;
    }

    public void SetCollision(int a, int b, bool collide)
    {
        if (collide)
        {
            _collidesWith[a] |= 1u << b;
            _collidesWith[b] |= 1u << a;
        }
        else
        {
            _collidesWith[a] &= ~(1u << b);
            _collidesWith[b] &= ~(1u << a);
        }
    }

    /// <summary>Turns every pair with this layer off.</summary>
    public void Isolate(int layer)
    {
        for (var i = 0; i < _collidesWith.Length; i++) SetCollision(layer, i, false);
    }

    public bool Collides(int a, int b) => (_collidesWith[a] & (1u << b)) != 0;

    internal uint MaskFor(int layer) => _collidesWith[layer];
}
