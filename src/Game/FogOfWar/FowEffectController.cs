using Fow.Utils;
using KilnEngine;
using KilnEngine.Rendering;

namespace Fow;

#pragma warning disable IDE1006 // the fog package's own names
/// <summary>
/// The camera-based fog: an input camera draws the vision shapes of one layer into
/// <see cref="textureIn"/> at the main camera's view, the effect camera on this object draws a
/// full-view quad whose material turns that into <see cref="textureOut"/>, and a full-view quad
/// under the main camera shows the result through the output material.
/// </summary>
public sealed class FowEffectController : Behaviour
{
    private const string CamRectProperty = "_CamRect";
    private const string TextureSizeProperty = "_TextureSize";
    private const float ChangeThreshold = 0.01f;

    public float ppu = 16f;

    [LayerProperty]
    public int layerInput;

    [LayerProperty]
    public int layerFxChain;

    [LayerProperty]
    public int layerOutput;

    public RenderTexture? textureIn;
    public RenderTexture? textureOut;
    public Material? matFxChain;
    public Material? matOutput;
    public MeshRenderer? surfaceFxChain;
    public MeshRenderer? surfaceOut;
    public Camera? camInput;
    public Camera? camFxChain;
    public float lastCamWidth;
    public float lastCamHeight;

    public RenderTexture? TextureIn => textureIn;
    public RenderTexture? TextureOut => textureOut;
    public Material? MatFxChain => matFxChain;
    public Material? MatOutput => matOutput;
    public MeshRenderer? SurfaceFxChain => surfaceFxChain;
    public MeshRenderer? SurfaceOut => surfaceOut;
    public Camera? CamInput => camInput;
    public Camera? CamFxChain => camFxChain;

    void OnCreated()
    {
        var main = Camera.main;
        if (main is null)
        {
            Log.Error("The camera fog needs a main camera; it stays off.", this);
            enabled = false;
            return;
        }
        surfaceFxChain = CreateMeshRenderer(transform, layerFxChain, "FowFxChainSurface", matFxChain);
        surfaceFxChain.transform.Translate(new Vector3(0f, 0f, 10f));
        surfaceOut = CreateMeshRenderer(main.transform, layerOutput, "FowOutputSurface", matOutput);
        camInput = CreateCameraObject(main.transform, "FowInputCamera", 0f, -100f, layerInput, textureIn);
        camFxChain = CreateCameraComp(gameObject, gameObject.Name, 0f, -99f, layerFxChain, textureOut);
        Rebind();
    }

    void OnUpdate()
    {
        if (Camera.main is not { } main)
        {
            return;
        }
        Vector2 size = EvalMainCamSize(main);
        if (Math.Abs(size.x - lastCamWidth) > ChangeThreshold || Math.Abs(size.y - lastCamHeight) > ChangeThreshold)
        {
            lastCamWidth = size.x;
            lastCamHeight = size.y;
            Rebind();
        }
    }

    void OnCameraRendering(Camera camera)
    {
        if (!ReferenceEquals(camera, camFxChain) || matFxChain is null || Camera.main is not { } main)
        {
            return;
        }
        Vector2 size = EvalMainCamSize(main);
        Vector3 position = main.transform.position;
        matFxChain.SetVector(CamRectProperty, new Vector4(position.x, position.y, size.x, size.y));
        if (textureIn is not null)
        {
            matFxChain.SetVector(TextureSizeProperty, new Vector4(1f / textureIn.width, 1f / textureIn.height, textureIn.width, textureIn.height));
        }
    }

    /// <summary>Fits both render textures and quads to the main camera's view and gives the two cameras its projection.</summary>
    public void Rebind()
    {
        if (Camera.main is not { } main)
        {
            return;
        }
        Vector2 size = EvalMainCamSize(main);
        // A view of no size still gets a texture of one pixel: a texture of none cannot exist.
        int width = Math.Max(1, (int)float.Ceiling(size.x * ppu));
        int height = Math.Max(1, (int)float.Ceiling(size.y * ppu));
        Refit(textureIn, width, height);
        Refit(textureOut, width, height);
        var scale = new Vector3(size.x, size.y, 1f);
        if (surfaceFxChain is not null) { surfaceFxChain.transform.localScale = scale; }
        if (surfaceOut is not null) { surfaceOut.transform.localScale = scale; }
        foreach (var camera in new[] { camInput, camFxChain })
        {
            if (camera is null) { continue; }
            camera.projectionMatrix = main.projectionMatrix;
            camera.orthographicSize = main.orthographicSize;
        }
        if (camInput is not null) { camInput.targetTexture = textureIn; }
        if (camFxChain is not null) { camFxChain.targetTexture = textureOut; }
    }

    /// <summary>The world size the main camera sees, from its viewport's lower-left to upper-right corner.</summary>
    public static Vector2 EvalMainCamSize(Camera main)
    {
        Vector3 lower = main.ViewportToWorldPoint(new Vector3(0f, 0f, 0f));
        Vector3 upper = main.ViewportToWorldPoint(new Vector3(1f, 1f, 1f));
        return new Vector2(upper.x - lower.x, upper.y - lower.y);
    }

    /// <summary>A full-view quad object under the parent, keeping its world placement, drawn with the material.</summary>
    public static MeshRenderer CreateMeshRenderer(Transform parent, int layer, string name, Material? material)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.SetParent(parent, true);
        go.AddComponent<MeshFilter>().sharedMesh = FowQuad.Create();
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = material;
        renderer.receiveShadows = false;
        renderer.shadowCastingMode = ShadowCastingMode.Off;
        return renderer;
    }

    public static Camera CreateCameraObject(Transform parent, string name, float localPozZ, float camDepth, int captureLayer, RenderTexture? targetTexture)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = new Vector3(0f, 0f, localPozZ);
        return CreateCameraComp(go, name, localPozZ, camDepth, captureLayer, targetTexture);
    }

    /// <summary>An orthographic camera that clears to transparent black and draws one layer (-1: none) into the texture.</summary>
    public static Camera CreateCameraComp(GameObject go, string name, float localPozZ, float camDepth, int captureLayer, RenderTexture? targetTexture)
    {
        var camera = go.AddComponent<Camera>();
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = new Color(0f, 0f, 0f, 0f);
        camera.cullingMask = captureLayer < 0 ? 0 : 1 << (captureLayer & 31);
        camera.orthographic = true;
        camera.orthographicSize = 5f;
        camera.targetTexture = targetTexture;
        camera.depth = camDepth;
        camera.useOcclusionCulling = false;
        return camera;
    }

    private static void Refit(RenderTexture? texture, int width, int height)
    {
        if (texture is null)
        {
            return;
        }
        texture.Release();
        texture.Resize(width, height);
        texture.Create();
    }
}
#pragma warning restore IDE1006
