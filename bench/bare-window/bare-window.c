// The floor of the window host's platform: a bare Raylib window at the size of the screen (as
// the program opens), in C (no runtime of ours). By default it draws one moving rectangle for
// five seconds and prints its peak resident memory in the same unit as the program's frame
// stats; with "--first-frame" it ends right after its first frame. Either way it prints
// "first frame" once that frame is on screen, for start-up timing.
#include <stdbool.h>
#include <stdio.h>
#include <stdlib.h>
#include <string.h>

typedef struct { unsigned char r, g, b, a; } Color;
void InitWindow(int width, int height, const char *title);
int GetScreenWidth(void);
int GetScreenHeight(void);
void SetTargetFPS(int fps);
void BeginDrawing(void);
void EndDrawing(void);
void ClearBackground(Color color);
void DrawRectangle(int x, int y, int width, int height, Color color);
void CloseWindow(void);
void SetTraceLogLevel(int level);

int main(int argc, char **argv)
{
    bool firstFrameOnly = argc > 1 && strcmp(argv[1], "--first-frame") == 0;
    SetTraceLogLevel(4);
    InitWindow(0, 0, "bare window");
    SetTargetFPS(30);
    for (int frame = 0; frame < (firstFrameOnly ? 1 : 150); frame++)
    {
        BeginDrawing();
        ClearBackground((Color){255, 255, 255, 255});
        DrawRectangle(frame * 4, frame * 2, 300, 200, (Color){200, 30, 30, 255});
        EndDrawing();
        if (frame == 0) { printf("first frame\n"); fflush(stdout); }
    }
    long peak = -1;
    char line[256];
    FILE *status = fopen("/proc/self/status", "r");
    while (status && fgets(line, sizeof line, status))
        if (strncmp(line, "VmHWM:", 6) == 0) peak = atol(line + 6);
    if (status) fclose(status);
    int width = GetScreenWidth(), height = GetScreenHeight();
    CloseWindow();
    printf("bare window: %dx%d peak_rss_mib=%.1f\n", width, height, peak / 1024.0);
    return peak < 0;
}
