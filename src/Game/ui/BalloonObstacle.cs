namespace ShopYard.Gameplay;

/// <summary>A box in the yard that balloons keep clear of on the screen while its object is active: a building the player works at.</summary>
public class BalloonObstacle : Component
{
    /// <summary>The box's centre from the object's position, and its size, in world units.</summary>
    public Vector3 center;
    public Vector3 size = Vector3.One;

    /// <summary>The box as the camera sees it, in screen pixels.</summary>
    public Rect ScreenRect(Camera cam, int width, int height)
    {
        var c = Transform.Position + center;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int corner = 0; corner < 8; corner++)
        {
            var offset = new Vector3((corner & 1) == 0 ? -0.5f : 0.5f, (corner & 2) == 0 ? -0.5f : 0.5f, (corner & 4) == 0 ? -0.5f : 0.5f) * size;
            var p = cam.WorldToScreenPoint(c + offset, width, height);
            minX = MathF.Min(minX, p.X);
            maxX = MathF.Max(maxX, p.X);
            minY = MathF.Min(minY, p.Y);
            maxY = MathF.Max(maxY, p.Y);
        }
        return new Rect(minX, minY, maxX - minX, maxY - minY);
    }
}
