namespace Corvale.Game.Kernel;

public static partial class Utility
{
    public static class CommonFunc
    {
        /// <summary>
        /// A picture of what the screen's cameras show, the size of <paramref name="rect"/>: every camera without a
        /// target of its own is drawn, in camera order, into a temporary target, and the rectangle is read back
        /// into a new RGB texture without mipmaps. Each camera gets its own target back. The camera argument is
        /// not used.
        /// </summary>
        public static Texture2D CaptureCamera(Camera? camera, RectF rect)
        {
            _ = camera;
            var width = (int)rect.Width;
            var height = (int)rect.Height;
            var target = new RenderTexture(width, height, 24) { Name = "capture" };
            target.Create();
            try
            {
                foreach (var c in Camera.All)
                {
                    if (c.TargetTexture is not null)
                    {
                        continue;
                    }

                    c.TargetTexture = target;
                    try
                    {
                        c.Render();
                    }
                    finally
                    {
                        c.TargetTexture = null;
                    }
                }

                RenderTexture.Active = target;
                var shot = new Texture2D(width, height, TextureFormat.RGB24, mipChain: false);
                shot.ReadPixels(rect, 0, 0);
                shot.Apply();
                return shot;
            }
            finally
            {
                RenderTexture.Active = null;
                target.Release();
            }
        }
    }
}
