using System.Numerics;
using HushHeist.Platform;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace HushHeist.Desktop;

/// <summary>
/// The wash of one colour over the whole window behind a panel costs a full extra blended layer on a software GL.
/// Premultiplied "over" is linear, so drawing everything beneath the wash through a shader that applies it
/// (each fragment f becomes f × keep + wash × f's alpha, the clear colour likewise) gives the same pixels
/// with that layer left out.
/// </summary>
internal sealed class Veil : IDisposable
{
    private readonly Shader _plain, _greyed, _copy, _flat, _flatGreyed;
    private readonly Shader[] _shaders;
    private readonly int[] _keepAt, _washAt;
    private Vector3 _wash;
    private float _keep;

    public Veil()
    {
        _plain = FragmentShaders.Load(FragmentShaders.Picture(greyed: false, veiled: true));
        _greyed = FragmentShaders.Load(FragmentShaders.Picture(greyed: true, veiled: true));
        _copy = FragmentShaders.Load(FragmentShaders.Copy(veiled: true));
        _flat = FragmentShaders.Load(FragmentShaders.Flat(greyed: false, veiled: true));
        _flatGreyed = FragmentShaders.Load(FragmentShaders.Flat(greyed: true, veiled: true));
        _shaders = [_plain, _greyed, _copy, _flat, _flatGreyed];
        Available = Array.TrueForAll(_shaders, FragmentShaders.Compiled);
        _keepAt = Array.ConvertAll(_shaders, shader => Raylib.GetShaderLocation(shader, "veilKeep"));
        _washAt = Array.ConvertAll(_shaders, shader => Raylib.GetShaderLocation(shader, "veilWash"));
    }

    /// <summary>Its shaders compiled: without them the wash is drawn as a picture of its own.</summary>
    public bool Available { get; }
    /// <summary>The draw order of this frame's wash; -1 for none.</summary>
    public int Order { get; private set; } = -1;
    /// <summary>Between <see cref="Begin"/> and the wash's place in the frame: every picture drawn now is under it.</summary>
    public bool Covering { get; private set; }
    public Shader Plain => _plain;
    public Shader Greyed => _greyed;
    /// <summary>For an opaque, untinted picture under the wash.</summary>
    public Shader Copy => _copy;
    /// <summary>For soft light drawn as triangles under the wash, plain and greyed.</summary>
    public Shader Flat => _flat;
    public Shader FlatGreyed => _flatGreyed;

    public void NewFrame()
    {
        Order = -1;
        Covering = false;
        _suspended = false;
    }

    /// <summary>A wash of this texel (premultiplied) tinted by this colour (premultiplied) at this draw order; the last offered wins.</summary>
    public void Offer(int order, Vector4 texel, Color tint)
    {
        if (!Available) return;
        Order = order;
        _wash = new Vector3(texel.X * tint.R, texel.Y * tint.G, texel.Z * tint.B) / 255f;
        _keep = 1f - texel.W * tint.A / 255f;
    }

    /// <summary>The clear colour as the wash leaves it (unchanged when there is no wash this frame).</summary>
    public Color Over(Color c) => Order < 0 ? c : new Color(
        Byte(c.R / 255f * _keep + _wash.X * c.A / 255f), Byte(c.G / 255f * _keep + _wash.Y * c.A / 255f),
        Byte(c.B / 255f * _keep + _wash.Z * c.A / 255f), c.A);

    /// <summary>Starts drawing under the wash, if the frame has one. Call with nothing batched.</summary>
    public void Begin()
    {
        if (Order < 0) return;
        for (var i = 0; i < _shaders.Length; i++)
        {
            Raylib.SetShaderValue(_shaders[i], _keepAt[i], _keep, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(_shaders[i], _washAt[i], _wash, ShaderUniformDataType.Vec3);
        }
        Raylib.BeginShaderMode(_plain);
        Covering = true;
    }

    /// <summary>The wash's own place: what comes after is drawn over it, as usual.</summary>
    public void Lift()
    {
        if (!Covering) return;
        Raylib.EndShaderMode();
        Covering = false;
    }

    private bool _suspended;

    /// <summary>Stops veiling for a while (drawing something kept for later frames); call with nothing batched.</summary>
    public void Suspend()
    {
        if (!Covering) return;
        Raylib.EndShaderMode();
        Covering = false;
        _suspended = true;
    }

    /// <summary>Veils again what is drawn next, if it did before <see cref="Suspend"/>.</summary>
    public void Resume()
    {
        if (!_suspended) return;
        _suspended = false;
        Raylib.BeginShaderMode(_plain);
        Covering = true;
    }

    private static byte Byte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);

    public void Dispose()
    {
        foreach (var shader in _shaders)
            if (shader.Id != 0) Raylib.UnloadShader(shader);
    }
}
